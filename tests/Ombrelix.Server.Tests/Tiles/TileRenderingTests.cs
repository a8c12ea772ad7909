/*
 * Renders a three by three block of map tiles around Osaka from the bundled basemap and gazetteer,
 * stitches them into one bitmap and judges its pixels. That one bitmap serves the check that
 * colours agree across tile edges and the check that land and sea each fill more than a tenth of
 * the picture. The renderer is built on first use and shared by both zoom cases.
 */
using Ombrelix.Server.Geocoding;
using Ombrelix.Server.Tests.Rain;
using Ombrelix.Server.Tiles;
using SkiaSharp;

namespace Ombrelix.Server.Tests.Tiles;

public class TileRenderingTests
{
    private static readonly Lazy<TileRenderer> Renderer = new(() => new TileRenderer(Basemap.LoadBundled(), Gazetteer.LoadBundled()));

    [Theory]
    [InlineData(9)]
    [InlineData(12)]
    public void Neighbouring_tiles_around_Osaka_join_up_and_show_land_and_sea(int zoom)
    {
        // Positions are fractions of the map's side, scaled by the 2^zoom tiles along it, and the
        // cast drops the rest: at zoom 9, 0.876 × 512 is 448.6, so column 448.
        int centreX = (int)(WebMercator.X(135.43) * (1 << zoom)), centreY = (int)(WebMercator.Y(34.62) * (1 << zoom));
        using var block = new SKBitmap(3 * TileRenderer.Size, 3 * TileRenderer.Size);
        using (var canvas = new SKCanvas(block))
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    using var tile = SKImage.FromEncodedData(Renderer.Value.Render(new TileAddress(zoom, centreX + dx, centreY + dy)));
                    Assert.Equal(TileRenderer.Size, tile.Width);
                    canvas.DrawImage(tile, (dx + 1) * TileRenderer.Size, (dy + 1) * TileRenderer.Size, SKSamplingOptions.Default, null);
                }
        RainPicture.SaveForLooking(block, $"tiles-osaka-z{zoom}.png");

        // Across every tile edge, where both neighbouring pixels are plain land or sea they agree: shapes continue.
        for (int edge = TileRenderer.Size; edge < 3 * TileRenderer.Size; edge += TileRenderer.Size)
        {
            // Each i gives one pair across the vertical edge and one across the horizontal, so 2 ×
            // Height pairs before filtering. The count check below therefore demands that more
            // than half of them are plain.
            var pairs = Enumerable.Range(0, block.Height).SelectMany(i => new[]
            {
                (block.GetPixel(edge - 1, i), block.GetPixel(edge, i)),
                (block.GetPixel(i, edge - 1), block.GetPixel(i, edge)),
            }).Where(p => IsPlain(p.Item1) && IsPlain(p.Item2)).ToList();
            Assert.True(pairs.Count > block.Height, "Most edge pixels are plain land or sea.");
            Assert.True(pairs.Count(p => p.Item1 != p.Item2) < 0.02 * pairs.Count, $"edge at {edge}");
        }
        var colours = Enumerable.Range(0, block.Width * block.Height).Select(i => block.GetPixel(i % block.Width, i / block.Width)).ToList();
        Assert.True(colours.Count(c => c == TileStyle.Land) > colours.Count / 10);
        Assert.True(colours.Count(c => c == TileStyle.Sea) > colours.Count / 10);
    }

    private static bool IsPlain(SKColor colour) => colour == TileStyle.Land || colour == TileStyle.Sea;
}
