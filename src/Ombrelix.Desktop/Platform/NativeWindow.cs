using System.Runtime.InteropServices;

namespace Ombrelix.Desktop.Platform;

/// <summary>Window calls MonoGame does not expose, made straight to the SDL library it ships with.</summary>
internal static class NativeWindow
{
    private delegate void MaximizeFn(IntPtr window);
    private delegate void MinimumSizeFn(IntPtr window, int width, int height);
    private delegate int WaitEventTimeoutFn(IntPtr sdlEvent, int timeoutMs);
    private delegate int DisplayDpiFn(int display, out float ddpi, out float hdpi, out float vdpi);

    private static readonly IntPtr Sdl = LoadSdl();

    private static IntPtr LoadSdl()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" })
        {
            if (NativeLibrary.TryLoad(name, out var h)) return h;
            var local = Path.Combine(AppContext.BaseDirectory, name);
            if (File.Exists(local) && NativeLibrary.TryLoad(local, out h)) return h;
        }
        return IntPtr.Zero;
    }

    public static T? Function<T>(string name) where T : Delegate =>
        Sdl != IntPtr.Zero && NativeLibrary.TryGetExport(Sdl, name, out var p) ? Marshal.GetDelegateForFunctionPointer<T>(p) : null;

    public static void Maximize(IntPtr window) => Function<MaximizeFn>("SDL_MaximizeWindow")?.Invoke(window);

    /// <summary>The smallest size the user can give the window.</summary>
    public static void SetMinimumSize(IntPtr window, int width, int height) => Function<MinimumSizeFn>("SDL_SetWindowMinimumSize")?.Invoke(window, width, height);

    private static readonly WaitEventTimeoutFn? WaitEventTimeout = Function<WaitEventTimeoutFn>("SDL_WaitEventTimeout");

    /// <summary>
    /// Waits up to <paramref name="milliseconds"/> for a window or input event, leaving it queued for the game loop;
    /// true when one came. Without SDL it only sleeps. Main thread only.
    /// </summary>
    public static bool WaitForEvent(int milliseconds)
    {
        if (WaitEventTimeout is null)
        {
            Thread.Sleep(milliseconds);
            return false;
        }
        // A null event peeks: the event stays in the queue for MonoGame's own pump.
        return WaitEventTimeout(IntPtr.Zero, milliseconds) == 1;
    }

    /// <summary>The diagonal DPI of the main display, or 96 when SDL cannot tell.</summary>
    public static float DisplayDpi()
    {
        var fn = Function<DisplayDpiFn>("SDL_GetDisplayDPI");
        if (fn is null) return 96f;
        return fn(0, out var ddpi, out _, out _) == 0 && ddpi > 1f ? ddpi : 96f;
    }
}
