using SkiaSharp;

namespace Ombrelix.Server.Tiles;

public sealed partial class TileRenderer
{
    /// <summary>
    /// Inside the Japanese data's box its own, more detailed map; outside it the world at the zoom's level of detail.
    /// Each is clipped to its side of the box without antialiasing, so every pixel belongs to one map and no seam shows.
    /// </summary>
    private void DrawMaps(SKCanvas canvas, TileView view, int zoom)
    {
        var northWest = view.Pixel(WebMercator.X(Basemap.West), WebMercator.Y(Basemap.North));
        var southEast = view.Pixel(WebMercator.X(Basemap.East), WebMercator.Y(Basemap.South));
        // The Japanese land ends at the box's edge with an antialiased pixel; the world's pixel takes its place.
        var japan = new SKRect(MathF.Ceiling(northWest.X) + 1, MathF.Ceiling(northWest.Y) + 1, MathF.Floor(southEast.X) - 1, MathF.Floor(southEast.Y) - 1);
        var tile = new SKRect(0, 0, Size, Size);

        if (!japan.Contains(tile))
        {
            canvas.Save();
            canvas.ClipRect(japan, SKClipOperation.Difference, antialias: false);
            DrawBasemap(canvas, view, _world.For(zoom), zoom);
            canvas.Restore();
        }
        if (japan.IntersectsWith(tile))
        {
            canvas.Save();
            canvas.ClipRect(japan, SKClipOperation.Intersect, antialias: false);
            DrawBasemap(canvas, view, _basemap, zoom);
            canvas.Restore();
        }
    }
}
