/*
 * Reads and writes clipboard text through three SDL functions looked up when the object is
 * created. If one is missing, GetText returns an empty string and SetText does nothing.
 */
using System.Runtime.InteropServices;
using Ombrelix.Engine.UI;

namespace Ombrelix.Desktop.Platform;

/// <summary>The system clipboard through SDL, for copy and paste in input fields.</summary>
internal sealed class SdlClipboard : IClipboard
{
    private delegate IntPtr GetTextFn();
    private delegate int SetTextFn(IntPtr utf8);
    private delegate void FreeFn(IntPtr p);

    private readonly GetTextFn? _get = NativeWindow.Function<GetTextFn>("SDL_GetClipboardText");
    private readonly SetTextFn? _set = NativeWindow.Function<SetTextFn>("SDL_SetClipboardText");
    private readonly FreeFn? _free = NativeWindow.Function<FreeFn>("SDL_free");

    /// <summary>
    /// SDL_free counts too, since the text SDL hands out has to be released by SDL's own allocator.
    /// </summary>
    public bool IsAvailable => _get is not null && _set is not null && _free is not null;

    public string GetText()
    {
        if (!IsAvailable) return "";
        var p = _get!();
        if (p == IntPtr.Zero) return "";
        // The text is copied into a managed string before the finally block frees SDL's buffer.
        try { return Marshal.PtrToStringUTF8(p) ?? ""; }
        finally { _free!(p); }
    }

    public void SetText(string text)
    {
        if (!IsAvailable) return;
        var p = Marshal.StringToCoTaskMemUTF8(text);
        // SDL keeps its own copy, so the buffer can be freed straight after the call.
        try { _set!(p); }
        finally { Marshal.FreeCoTaskMem(p); }
    }
}
