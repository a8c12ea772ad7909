/*
 * Takes one screenshot of the host's showcase and checks its pixels against the positions and
 * colours that ShowcaseWorld and ShowcaseLayout give. The fixture runs the host in its constructor
 * and deletes the picture once it is decoded; xUnit then shares the decoded image between the
 * tests. One test looks for hard texel edges on the checker plane, the other for readable title
 * text.
 */
using Ombrelix.Desktop.Showcase;
using Ombrelix.Engine;
using StbImageSharp;

namespace Ombrelix.Desktop.Tests;

/// <summary>One showcase screenshot of the real host, shared by the pixel checks.</summary>
public sealed class ShowcaseShot
{
    public ShowcaseShot()
    {
        var path = Path.Combine(Path.GetTempPath(), $"ombrelix-showcase-{Guid.NewGuid():N}.png");
        try
        {
            var (exit, output) = HostProcess.Run("--showcase", "--screenshot", path, "--frames", "10");
            // A zero exit code alone isn't enough: without the file there is nothing to decode,
            // and the host's output explains why.
            if (exit != 0 || !File.Exists(path)) throw new InvalidOperationException($"The host failed ({exit}): {output}");
            Image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        }
        finally
        {
            File.Delete(path);
        }
    }

    public ImageResult Image { get; }

    /// <summary>The pixel whose centre is at engine pixel (x + 0.5, y + 0.5); engine y grows upwards.</summary>
    public Color32 At(int x, int y)
    {
        // Image rows run downwards, so engine y = 0 is the last row.
        var row = Image.Height - 1 - y;
        var i = (row * Image.Width + x) * 4;
        return new Color32(Image.Data[i], Image.Data[i + 1], Image.Data[i + 2]);
    }
}

[Collection(HostWindowCollection.Name)]
public class ShowcaseScreenshotTests(ShowcaseShot shot) : IClassFixture<ShowcaseShot>
{
    [Fact]
    public void Point_filtered_plane_shows_each_texel_with_hard_edges()
    {
        var origin = ShowcaseWorld.PlaneOrigin(shot.Image.Width);
        // Pixel position of an offset inside a texel: the plane's origin, cut to a whole pixel,
        // plus whole texels, plus the offset.
        int Px(float o, int texel, int offset) => (int)o + texel * ShowcaseWorld.TexelPixels + offset;
        var last = ShowcaseWorld.TexelPixels - 1;
        for (var ty = 0; ty < ShowcaseWorld.CheckerTexels; ty++)
        {
            for (var tx = 0; tx < ShowcaseWorld.CheckerTexels; tx++)
            {
                var expected = ShowcaseWorld.Texel(tx, ty);
                // Centre and the four pixels along the texel's edges: no blending with the neighbours.
                foreach (var (dx, dy) in new[] { (8, 8), (0, 8), (last, 8), (8, 0), (8, last) })
                    Assert.Equal(expected, shot.At(Px(origin.X, tx, dx), Px(origin.Y, ty, dy)));
            }
        }
        // Ties texel (1, 1) to a named colour, independently of the Texel function that the loop
        // relies on.
        Assert.Equal(ShowcaseWorld.CheckerMark, shot.At(Px(origin.X, 1, 8), Px(origin.Y, 1, 8)));
    }

    [Fact]
    public void Title_text_is_drawn_in_ink_on_the_light_panel()
    {
        var rect = ShowcaseLayout.TitleRect(shot.Image.Height);
        int dark = 0, total = 0;
        for (var y = (int)rect.yMin; y < (int)rect.yMax; y++)
        {
            for (var x = (int)rect.xMin; x < (int)rect.xMax; x++)
            {
                var c = shot.At(x, y);
                total++;
                // Dark means a channel average below 90.
                if (c.r + c.g + c.b < 3 * 90) dark++;
            }
        }
        // Between 2 % and a third of the area: fewer dark pixels would mean missing text, more a
        // filled block.
        Assert.InRange(dark, total / 50, total / 3);
        // The panel around the text stays light: the text is not a dark block.
        var corner = shot.At((int)rect.xMax - 2, (int)rect.yMax + 4);
        // Sampled 4 px above the title's rectangle, where the panel shows without letters.
        Assert.True(corner.r > 230 && corner.g > 230 && corner.b > 230, $"panel pixel {corner}");
    }
}
