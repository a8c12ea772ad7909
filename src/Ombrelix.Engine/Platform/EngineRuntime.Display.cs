namespace Ombrelix.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>The window of this runtime: size, density and full-screen state (see <see cref="Screen"/>).</summary>
    public ScreenState Display { get; } = new();

    /// <summary>How text is measured for layout (see <see cref="TextMeasurer"/>); the host installs its fonts' measurer.</summary>
    public ITextMeasurer Measurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>The clipboard of copy and paste (see <see cref="UI.Clipboard"/>); an in-memory one until the host installs the system's.</summary>
    public UI.IClipboard ClipboardService { get; set; } = new UI.MemoryClipboard();
}

/// <summary>The window's drawable size in pixels, its density and whether it fills the screen.</summary>
public sealed class ScreenState
{
    public int width { get; set; } = 1600;
    public int height { get; set; } = 900;
    public float dpi { get; set; } = 96f;
    public bool fullScreen { get; set; }
}
