/*
 * Writes a small RGBA image as PNG and decodes it with StbImageSharp, expecting the same size and
 * bytes.
 */
using Ombrelix.Desktop.Platform;
using StbImageSharp;

namespace Ombrelix.Desktop.Tests;

public class PngWriterTests
{
    [Fact]
    public void Decodes_to_the_same_pixels()
    {
        var rgba = new byte[3 * 2 * 4];
        // Runs 0, 11 … 253 without wrapping, so swapped channels or pixels show up.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 11);
        using var stream = new MemoryStream();
        PngWriter.Write(stream, rgba, 3, 2);
        var image = ImageResult.FromMemory(stream.ToArray(), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(rgba, image.Data);
    }
}
