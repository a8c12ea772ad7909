using SkiaSharp;

namespace Ombrelix.Server.Tiles;

/// <summary>Draws one 256-pixel Web Mercator tile of the base map as PNG.</summary>
public sealed class TileRenderer
{
    public const int Size = 256;
    private const float LabelMargin = 160;

    private readonly Basemap _basemap;
    private readonly IReadOnlyList<PlaceLabel> _labels;
    private readonly SKTypeface _typeface;

    public TileRenderer(Basemap basemap, IReadOnlyList<PlaceLabel> labels)
    {
        _basemap = basemap;
        _labels = labels;
        _typeface = SKTypeface.FromFamilyName("DejaVu Sans") ?? SKTypeface.Default;
    }

    public byte[] Render(TileAddress tile)
    {
        var view = new TileView(tile);
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(TileStyle.Sea);

        using (var fill = new SKPaint { Color = TileStyle.Land, IsAntialias = true, Style = SKPaintStyle.Fill })
        using (var land = view.Path(_basemap.Land, closed: true, SKPathFillType.EvenOdd))
            canvas.DrawPath(land, fill);
        using (var lakes = view.Path(_basemap.Lakes, closed: true))
        using (var fill = new SKPaint { Color = TileStyle.Sea, IsAntialias = true, Style = SKPaintStyle.Fill })
            canvas.DrawPath(lakes, fill);

        using (var shore = new SKPaint { Color = TileStyle.Shore, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = TileStyle.ShoreWidth(tile.Z) })
        {
            using var coast = view.Path(_basemap.Coastlines, closed: false);
            canvas.DrawPath(coast, shore);
            using var lakeShores = view.Path(_basemap.Lakes, closed: true);
            canvas.DrawPath(lakeShores, shore);
        }

        using (var border = new SKPaint { Color = TileStyle.Border, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, PathEffect = SKPathEffect.CreateDash([5, 3], 0) })
        using (var borders = view.Path(_basemap.Borders, closed: false))
            canvas.DrawPath(borders, border);

        if (tile.Z >= TileStyle.CityLabelZoom)
            DrawLabels(canvas, view, tile.Z);

        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>
    /// Places labels greedily in a fixed order over a neighbourhood wider than the tile, so that a label that crosses
    /// a tile edge is placed, or dropped, the same way in both tiles.
    /// </summary>
    private void DrawLabels(SKCanvas canvas, TileView view, int zoom)
    {
        var placed = new List<SKRect>();
        var toDraw = new List<(PlaceLabel Label, SKPoint At, SKRect Box, SKFont Font)>();
        using var cityFont = new SKFont(_typeface, TileStyle.LabelSize(0));
        using var townFont = new SKFont(_typeface, TileStyle.LabelSize(1));
        var neighbourhood = new SKRect(-2 * LabelMargin, -LabelMargin, Size + 2 * LabelMargin, Size + LabelMargin);
        foreach (var label in _labels)
        {
            if (label.Rank == 1 && zoom < TileStyle.TownLabelZoom)
                continue;
            var at = view.Pixel(label.X, label.Y);
            if (!neighbourhood.Contains(at))
                continue;
            var font = label.Rank == 0 ? cityFont : townFont;
            float width = font.MeasureText(label.Text);
            var box = new SKRect(at.X - width / 2 - 3, at.Y - font.Size - 5, at.X + width / 2 + 3, at.Y + 4);
            if (placed.Any(p => p.IntersectsWith(box)))
                continue;
            placed.Add(box);
            if (box.IntersectsWith(new SKRect(0, 0, Size, Size)))
                toDraw.Add((label, at, box, font));
        }

        using var halo = new SKPaint { Color = TileStyle.LabelHalo, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, StrokeJoin = SKStrokeJoin.Round };
        using var text = new SKPaint { Color = TileStyle.LabelText, IsAntialias = true };
        using var dot = new SKPaint { Color = TileStyle.PlaceDot, IsAntialias = true };
        foreach (var (label, at, _, font) in toDraw)
        {
            canvas.DrawCircle(at, 2, dot);
            canvas.DrawText(label.Text, at.X, at.Y - 5, SKTextAlign.Center, font, halo);
            canvas.DrawText(label.Text, at.X, at.Y - 5, SKTextAlign.Center, font, text);
        }
    }
}
