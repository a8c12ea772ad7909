using System.Runtime.InteropServices;

namespace Ombrelix.Desktop.Platform;

/// <summary>
/// Mouse button events straight from SDL's event queue. Polling the mouse once per frame misses a click
/// that starts and ends between two frames, which at 15 frames per second is an ordinary quick click.
/// </summary>
internal sealed class SdlMouseButtons
{
    private const int MouseButtonDown = 0x401;
    private const int MouseButtonUp = 0x402;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    private delegate void AddEventWatchFn(IntPtr filter, IntPtr userData);

    private readonly Action<int, bool> _onButton;
    private readonly EventFilter _filter;

    private SdlMouseButtons(Action<int, bool> onButton)
    {
        _onButton = onButton;
        _filter = OnEvent;
    }

    /// <summary>Starts watching; null when SDL is not there to watch (the caller then polls).</summary>
    public static SdlMouseButtons? TryInstall(Action<int, bool> onButton)
    {
        var add = NativeWindow.Function<AddEventWatchFn>("SDL_AddEventWatch");
        if (add is null) return null;
        var watch = new SdlMouseButtons(onButton);
        add(Marshal.GetFunctionPointerForDelegate(watch._filter), IntPtr.Zero);
        return watch;
    }

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        try
        {
            var type = Marshal.ReadInt32(e);
            if (type is MouseButtonDown or MouseButtonUp)
            {
                // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then the button byte.
                var button = Marshal.ReadByte(e, 16) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (button >= 0) _onButton(button, type == MouseButtonDown);
            }
        }
        catch (Exception)
        {
            // Never let an exception cross into SDL.
        }
        return 1;
    }
}
