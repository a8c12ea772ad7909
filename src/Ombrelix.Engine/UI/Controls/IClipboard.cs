namespace Ombrelix.Engine.UI;

/// <summary>Where Ctrl+C/X/V go. The host installs the system clipboard; the default keeps the text in memory.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}

/// <summary>The current runtime's clipboard.</summary>
public static class Clipboard
{
    public static IClipboard Current
    {
        get => EngineRuntime.Current.ClipboardService;
        set => EngineRuntime.Current.ClipboardService = value;
    }
}
