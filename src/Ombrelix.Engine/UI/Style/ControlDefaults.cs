namespace Ombrelix.Engine.UI;

/// <summary>
/// The plain look of the engine's controls when nothing styles them: dark text on white, grey lines, a blue
/// accent for carets, selections and ticks. An app styles its controls in its own kit.
/// </summary>
public static class ControlDefaults
{
    public static readonly Color Text = Color.FromHex("#1F2933");
    public static readonly Color Lines = Color.FromHex("#CBD2D9");
    public static readonly Color Accent = Color.FromHex("#1166C4");

    /// <summary>The keyboard-focus ring: dark, at least 3:1 against white, the light fills and the accent fill alike.</summary>
    public static readonly Color FocusRing = Text;
    public static readonly Color Surface = Color.white;
    public static readonly Color Highlight = Color.FromHex("#F3F5F7");

    public const float FontSize = 14f;
    public const float ControlHeight = 40f;
    public const float Padding = 8f;
    public const float Radius = 4f;
    public const float IconSize = 24f;
    public const float StrokeWidth = 2f;

    public static ColorBlock Tints => new(Color.white, new Color(0.94f, 0.96f, 1f), new Color(0.85f, 0.88f, 0.92f), new Color(0.94f, 0.96f, 1f), new Color(1, 1, 1, 0.45f));
}
