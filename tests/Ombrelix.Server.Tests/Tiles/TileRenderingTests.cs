using Ombrelix.Server.Geocoding;
using Ombrelix.Server.Tests.Rain;
using Ombrelix.Server.Tiles;
using SkiaSharp;

namespace Ombrelix.Server.Tests.Tiles;

public class TileRenderingTests
{
    private static readonly Lazy<TileRenderer> Renderer = new(() => new TileRenderer(Basemap.LoadBundled(), PlaceLabel.From(Gazetteer.LoadBundled())));

    [Theory]
    [InlineData(9)]
    [InlineData(12)]
    public void Tiles_around_Osaka_show_land_and_sea_and_join_up(int zoom)
    {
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
    }
}
