/*
 * Checks AppIcon.Render, which turns SVG text into a square of RGBA bytes, by sampling single
 * pixels. The sample points are fractions of the side, so the same points serve each size, and
 * shapes that cannot be read must raise FormatException.
 */
using Ombrelix.Desktop.Platform;

namespace Ombrelix.Desktop.Tests;

public class AppIconTests
{
    private static (byte r, byte g, byte b, byte a) Pixel(byte[] rgba, int size, double fx, double fy)
    {
        // The casts round down to a whole row and column. For size 16 at (0.5, 0.35) that is
        // column 8, row 5, so the index is (5 * 16 + 8) * 4 = 352.
        var i = ((int)(fy * size) * size + (int)(fx * size)) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(128)]
    [InlineData(512)]
    public void The_icon_is_drawn_from_its_vector_source_at_any_size(int size)
    {
        var rgba = AppIcon.Render(File.ReadAllText(AppIcon.SourcePath), size);

        Assert.Equal(size * size * 4, rgba.Length);
        Assert.Equal(0, Pixel(rgba, size, 0.01, 0.01).a);                                  // outside the rounded corner
        Assert.Equal((0x0D, 0x47, 0xA1, 255), Pixel(rgba, size, 0.12, 0.85));              // the blue ground
        Assert.Equal((255, 255, 255, 255), Pixel(rgba, size, 0.5, 0.35));                  // the umbrella
        // Colours are compared exactly, so this small shape is sampled only from 128 pixels up,
        // where the point is column 34, row 93.
        if (size >= 128) Assert.Equal((0x4F, 0xC3, 0xF7, 255), Pixel(rgba, size, 68 / 256.0, 186 / 256.0)); // a drop
    }

    [Fact]
    public void A_shape_it_cannot_read_is_an_error_not_a_blank_icon()
    {
        Assert.Throws<FormatException>(() => AppIcon.Render("""<svg viewBox="0 0 10 10"><path d="M 0 0 Q" fill="#fff"/></svg>""", 8));
        Assert.Throws<FormatException>(() => AppIcon.Render("""<svg viewBox="0 0 10 10"><rect width="5" height="5" fill="blue-ish"/></svg>""", 8));
    }
}
