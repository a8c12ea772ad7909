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
        Assert.Equal(new Color32(100, 50, 25, 128), Color32.FromPacked(gpu[0]));
        Assert.Equal(new Color32(10, 20, 30), Color32.FromPacked(gpu[1]));
        Assert.Equal(new Color32(255, 0, 0), Color32.FromPacked(gpu[2]));
        Assert.Equal(Color32.Transparent, Color32.FromPacked(gpu[3]));
    }
}
