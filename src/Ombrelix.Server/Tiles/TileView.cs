using SkiaSharp;

namespace Ombrelix.Server.Tiles;

/// <summary>Maps unit Web Mercator coordinates to pixels of one tile.</summary>
internal readonly struct TileView
{
    private const double Slack = 0.02;
    private readonly double _scale, _originX, _originY;
    private readonly double _minX, _minY, _maxX, _maxY;

    public TileView(TileAddress tile)
    {
        _scale = TileRenderer.Size * Math.Pow(2, tile.Z);
        _originX = tile.X * (double)TileRenderer.Size;
        _originY = tile.Y * (double)TileRenderer.Size;
        double unit = 1 / Math.Pow(2, tile.Z);
        // A little more than the tile, so that strokes and labels near an edge are drawn on both sides of it.
        _minX = (tile.X - Slack) * unit; _maxX = (tile.X + 1 + Slack) * unit;
        _minY = (tile.Y - Slack) * unit; _maxY = (tile.Y + 1 + Slack) * unit;
    }

    public SKPoint Pixel(double x, double y) => new((float)(x * _scale - _originX), (float)(y * _scale - _originY));

    public SKPath Path(IReadOnlyList<MercatorLine> lines, bool closed, SKPathFillType fillType = SKPathFillType.Winding)
    {
        using var path = new SKPathBuilder { FillType = fillType };
        foreach (var line in lines)
        {
            if (!line.Touches(_minX, _minY, _maxX, _maxY))
                continue;
            path.MoveTo(Pixel(line.Xs[0], line.Ys[0]));
            for (int i = 1; i < line.Xs.Length; i++)
                path.LineTo(Pixel(line.Xs[i], line.Ys[i]));
            if (closed)
                path.Close();
        }
        return path.Detach();
    }
}
