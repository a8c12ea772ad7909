/*
 * Checks the pixel widths and line heights that a FontTextMeasurer reports for the bundled fonts.
 * Both tests share one lazily built measurer, so the font set is loaded on first use and then
 * reused.
 */
using Ombrelix.Desktop.Fonts;

namespace Ombrelix.Desktop.Tests;

/// <summary>Measuring runs on the bundled font without a graphics device.</summary>
public class FontTextMeasurerTests
{
    private static readonly Lazy<FontTextMeasurer> Measurer = new(() => new FontTextMeasurer(FontSet.LoadBundled()));

    [Fact]
    public void Japanese_and_latin_have_their_own_widths()
    {
        var m = Measurer.Value;
        var kana = m.Measure("あいう", 16);
        var latin = m.Measure("iii", 16);
        // Full-width kana advance about one em, so three at 16 px come to roughly 3 × 16 = 48.
        Assert.InRange(kana.X, 44, 50);
        Assert.True(latin.X < kana.X / 2, $"'iii' is {latin.X} px wide");
        Assert.Equal(m.LineHeight(16), kana.Y);
        Assert.InRange(m.LineHeight(16), 16, 26);
    }

    [Fact]
    public void Sizes_round_to_quarter_pixels_and_bold_is_one_pixel_wider()
    {
        var m = Measurer.Value;
        // 14.1 rounds to 14 in quarter steps, while 17.5 is a step of its own.
        Assert.Equal(m.Measure("Reload", 14), m.Measure("Reload", 14.1f));
        Assert.True(m.Measure("Reload", 17.5f).X > m.Measure("Reload", 17).X);
        Assert.True(m.Measure("Reload", 28).X > m.Measure("Reload", 14).X * 1.8f);
        Assert.Equal(m.Measure("Reload", 14).X + FontTextMeasurer.BoldExtraWidth, m.Measure("Reload", 14, bold: true).X);
        Assert.Equal(0, m.Measure("", 14).X);
    }
}
