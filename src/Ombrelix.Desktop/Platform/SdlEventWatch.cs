using System.Runtime.InteropServices;
using System.Text;

namespace Ombrelix.Desktop.Platform;

/// <summary>What the window's input events are turned into, in the order the window system sent them.</summary>
internal interface IWindowEventSink
{
    void OnPointerMoved(int x, int y);
    void OnMouseButton(int button, bool pressed, int x, int y);
    void OnWheel(int x, int y);
    void OnKey(int sdlKeycode, bool pressed);
    void OnText(string text);
    void OnComposition(string text);

    /// <summary>The window was shown, exposed, resized, moved, focused or otherwise changed.</summary>
    void OnWindowChanged();
}

/// <summary>
/// Input straight from SDL's event queue, every kind from one place. SDL calls a watch as each event enters its
/// queue, while MonoGame raises its key and text events later when it takes the queue apart; taking the mouse
/// here and the keys from MonoGame would put the clicks of a frame before all of its keys.
/// </summary>
internal sealed class SdlEventWatch
{
    private const int WindowEvent = 0x200;
    private const int KeyDown = 0x300;
    private const int KeyUp = 0x301;
    private const int TextEditing = 0x302;
    private const int TextInput = 0x303;
    private const int MouseMotion = 0x400;
    private const int MouseButtonDown = 0x401;
    private const int MouseButtonUp = 0x402;
    private const int MouseWheel = 0x403;
    private const int TextSize = 32;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    private delegate void AddEventWatchFn(IntPtr filter, IntPtr userData);

    private readonly IWindowEventSink _sink;
    private readonly EventFilter _filter;

    private SdlEventWatch(IWindowEventSink sink)
    {
        _sink = sink;
        _filter = OnEvent;
    }

    /// <summary>Starts watching; null when SDL is not there to watch (the caller then takes MonoGame's events and polls).</summary>
    public static SdlEventWatch? TryInstall(IWindowEventSink sink)
    {
        var add = NativeWindow.Function<AddEventWatchFn>("SDL_AddEventWatch");
        if (add is null) return null;
        var watch = new SdlEventWatch(sink);
        add(Marshal.GetFunctionPointerForDelegate(watch._filter), IntPtr.Zero);
        return watch;
    }

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        try
        {
            Dispatch(e);
        }
        catch (Exception)
        {
            // Never let an exception cross into SDL.
        }
        return 1;
    }

    // Offsets into SDL2's event structs: every event starts with type, timestamp and (mostly) the window id.
    private void Dispatch(IntPtr e)
    {
        switch (Marshal.ReadInt32(e))
        {
            case WindowEvent:
                _sink.OnWindowChanged();
                break;
            case KeyDown or KeyUp:
                // SDL_KeyboardEvent: ..., state (12), repeat (13), padding, keysym { scancode (16), sym (20), mod (24) }.
                // A repeat is a key-down of a held key; the feeder tells repeats apart itself.
                _sink.OnKey(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e) == KeyDown);
                break;
            case TextInput:
                _sink.OnText(Utf8(e + 12));
                break;
            case TextEditing:
                _sink.OnComposition(Utf8(e + 12));
                break;
            case MouseMotion:
                // SDL_MouseMotionEvent: ..., which (12), state (16), x (20), y (24).
                _sink.OnPointerMoved(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
                break;
            case MouseButtonDown or MouseButtonUp:
                // SDL_MouseButtonEvent: ..., which (12), button (16), state, clicks, padding, x (20), y (24).
                var button = Marshal.ReadByte(e, 16) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (button >= 0) _sink.OnMouseButton(button, Marshal.ReadInt32(e) == MouseButtonDown, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
                break;
            case MouseWheel:
                // SDL_MouseWheelEvent: ..., which (12), x (16), y (20), direction (24): 1 when flipped.
                var flip = Marshal.ReadInt32(e, 24) == 1 ? -1 : 1;
                _sink.OnWheel(flip * Marshal.ReadInt32(e, 16), flip * Marshal.ReadInt32(e, 20));
                break;
        }
    }

    private static string Utf8(IntPtr text)
    {
        var length = 0;
        while (length < TextSize && Marshal.ReadByte(text, length) != 0) length++;
        if (length == 0) return "";
        var bytes = new byte[length];
        Marshal.Copy(text, bytes, 0, length);
        return Encoding.UTF8.GetString(bytes);
    }
}
