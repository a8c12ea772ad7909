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

public static class Clipboard
{
    public static IClipboard Current { get; set; } = new MemoryClipboard();
}
