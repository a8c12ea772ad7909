namespace Ombrelix.Engine.UI;

/// <summary>Tints of a control's target graphic per state (multiplied into its colour).</summary>
public sealed record ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor)
{
    public static ColorBlock Default => new(Color.white, new Color(0.95f, 0.95f, 0.95f), new Color(0.85f, 0.85f, 0.85f), Color.white, new Color(1, 1, 1, 0.5f));
}
