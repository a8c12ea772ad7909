using Ombrelix.Engine;
using Vector2 = System.Numerics.Vector2;

namespace Ombrelix.Desktop.Text;

/// <summary>Measures with the same font and rounding the renderer draws with.</summary>
public sealed class FontTextMeasurer(FontSet fonts) : ITextMeasurer
{
    /// <summary>Faux bold is drawn twice, one pixel apart.</summary>
    public const float BoldExtraWidth = 1f;

    public Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        var font = fonts.Get(fontSize);
        var width = string.IsNullOrEmpty(text) ? 0f : font.MeasureString(text).X;
        if (bold && width > 0) width += BoldExtraWidth;
        return new Vector2(width, font.LineHeight);
    }

    public float LineHeight(float fontSize) => fonts.Get(fontSize).LineHeight;
}
