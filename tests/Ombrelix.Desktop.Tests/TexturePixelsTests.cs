/*
 * Checks how engine textures, stored bottom row first, become packed premultiplied pixels stored
 * top row first. Direct colours go through ToGpuLayout; palette indices go through a 256-entry
 * table that PaletteLookup fills before IndexedToGpuLayout reads it. Small textures pin row order
 * and alpha by hand, a band of rows is compared with the whole conversion, and a large texture is
 * compared with a floating-point formula.
 */
using Ombrelix.Desktop.Rendering;
using Ombrelix.Engine;

namespace Ombrelix.Desktop.Tests;

public class TexturePixelsTests
{
    [Fact]
    public void Flips_rows_and_premultiplies_alpha()
    {
        // Engine row 0 is the bottom row; the GPU wants the top row first.
        Color32[] pixels =
        [
            new(255, 0, 0), new(0, 255, 0, 0),
            new(200, 100, 50, 128), new(10, 20, 30),
        ];
        var gpu = new uint[4];
        TexturePixels.ToGpuLayout(pixels, 2, 2, gpu);
        // Engine row 1 comes out first: 200 * 128 / 255 = 100.4 gives 100, and 100 and 50 become
        // 50 and 25 the same way.
        Assert.Equal(new Color32(100, 50, 25, 128), Color32.FromPacked(gpu[0]));
        Assert.Equal(new Color32(10, 20, 30), Color32.FromPacked(gpu[1]));
        Assert.Equal(new Color32(255, 0, 0), Color32.FromPacked(gpu[2]));
        Assert.Equal(Color32.Transparent, Color32.FromPacked(gpu[3]));
    }

    [Fact]
    public void Indices_become_palette_colours_top_row_first_and_unknown_indices_stay_transparent()
    {
        // The palette has three colours but the table covers every byte value, so index 9 reads a
        // transparent entry instead of running past the palette.
        var lut = new uint[256];
        TexturePixels.PaletteLookup([Color32.Transparent, new(160, 200, 255), new(200, 100, 50, 128)], lut);
        byte[] indices = [1, 0, 2, 9]; // bottom row: 1 0, top row: 2 9
        var gpu = new uint[4];
        TexturePixels.IndexedToGpuLayout(indices, 2, 2, lut, gpu);
        Assert.Equal(new Color32(100, 50, 25, 128), Color32.FromPacked(gpu[0]));
        Assert.Equal(Color32.Transparent, Color32.FromPacked(gpu[1]));
        Assert.Equal(new Color32(160, 200, 255), Color32.FromPacked(gpu[2]));
        Assert.Equal(Color32.Transparent, Color32.FromPacked(gpu[3]));
    }

    [Fact]
    public void A_band_of_rows_comes_out_as_the_same_rows_of_the_whole_texture()
    {
        const int W = 3, H = 5;
        var lut = new uint[256];
        for (var i = 0; i < 256; i++) lut[i] = (uint)(i * 1000 + 7);
        var indices = new byte[W * H];
        for (var i = 0; i < indices.Length; i++) indices[i] = (byte)i;
        var whole = new uint[W * H];
        TexturePixels.IndexedToGpuLayout(indices, W, H, lut, whole);
        var band = new uint[W * 2];
        TexturePixels.IndexedToGpuLayout(indices, W, H, lut, band, firstRow: 1, lastRow: 2);
        // Engine rows 1 and 2 are GPU rows 3 and 2; the band holds them top first.
        Assert.Equal(whole.AsSpan(2 * W, 2 * W).ToArray(), band);
    }

    [Fact]
    public void Premultiplies_every_colour_and_alpha_exactly_in_the_vector_and_the_tail_paths()
    {
        // 257 × 256 pixels: every (colour, alpha) pair once, and a width that leaves a scalar tail.
        const int W = 257, H = 256;
        var pixels = new Color32[W * H];
        // The low byte of i is red and i / 256 is alpha; the last 256 pixels reach 256, which
        // wraps to alpha 0 again.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)i, (byte)(255 - (byte)i), (byte)(i * 7), (byte)(i / 256));
        var gpu = new uint[W * H];
        TexturePixels.ToGpuLayout(pixels, W, H, gpu);
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                var p = pixels[(H - 1 - y) * W + x];
                // 255 is odd, so no quotient lands on an exact half and the midpoint mode never
                // decides a result.
                byte Pre(byte c) => (byte)Math.Round(c * p.a / 255.0, MidpointRounding.AwayFromZero);
                Assert.Equal(new Color32(Pre(p.r), Pre(p.g), Pre(p.b), p.a), Color32.FromPacked(gpu[y * W + x]));
            }
        }
    }
}
