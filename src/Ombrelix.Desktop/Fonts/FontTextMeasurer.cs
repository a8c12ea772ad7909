using Ombrelix.Engine;
using Vector2 = System.Numerics.Vector2;

namespace Ombrelix.Desktop.Fonts;

/// <summary>Measures with the same font and rounding the renderer draws with.</summary>
public sealed class FontTextMeasurer(FontSet fonts) : ITextMeasurer
{
    /// <summary>Lines are at least this many ems apart: the font's own line gap is too tight for paragraphs.</summary>
    public const float MinLineSpacing = 1.35f;

    /// <summary>Faux bold is drawn twice, one pixel apart.</summary>
    public const float BoldExtraWidth = 1f;

    public Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        var font = fonts.Get(fontSize);
        var width = string.IsNullOrEmpty(text) ? 0f : font.MeasureString(text).X;
        if (bold && width > 0) width += BoldExtraWidth;
        return new Vector2(width, LineHeight(fontSize));
    }

    public float LineHeight(float fontSize) =>
        Math.Max(fonts.Get(fontSize).LineHeight, MathF.Ceiling(FontSet.PixelSize(fontSize) * MinLineSpacing));
}
