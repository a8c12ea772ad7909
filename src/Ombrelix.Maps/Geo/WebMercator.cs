namespace Ombrelix.Maps;

/// <summary>
/// Spherical Web Mercator (EPSG:3857) in the XYZ tile scheme: tile (0, 0) is the north-west corner, y grows
/// southwards. "Mercator units" are the world square scaled to 0..1 in both axes.
/// </summary>
public static class WebMercator
{
    public const int TileSize = 256;

    /// <summary>The latitude at which the Mercator square ends (atan(sinh(π))).</summary>
    public const double MaxLatitude = 85.05112877980659;

    public static double ClampLatitude(double latitude) => Math.Clamp(latitude, -MaxLatitude, MaxLatitude);

    /// <summary>Longitude folded into [-180, 180).</summary>
    public static double WrapLongitude(double longitude)
    {
        var l = (longitude + 180.0) % 360.0;
        if (l < 0) l += 360.0;
        return l - 180.0;
    }

    public static double LongitudeToUnitX(double longitude) => (longitude + 180.0) / 360.0;

    public static double LatitudeToUnitY(double latitude)
    {
        var phi = ClampLatitude(latitude) * Math.PI / 180.0;
        return (1.0 - Math.Log(Math.Tan(phi) + 1.0 / Math.Cos(phi)) / Math.PI) / 2.0;
    }

    public static double UnitXToLongitude(double x) => x * 360.0 - 180.0;

    public static double UnitYToLatitude(double y) => Math.Atan(Math.Sinh(Math.PI * (1.0 - 2.0 * y))) * 180.0 / Math.PI;

    /// <summary>Number of tiles along one side of the world at a zoom level.</summary>
    public static int TilesAcross(int zoom) => 1 << zoom;

    /// <summary>Fractional tile coordinates of a point: the integer part names the tile, the rest is the place in it.</summary>
    public static (double x, double y) CoordinatesToTile(double longitude, double latitude, int zoom)
    {
        double n = TilesAcross(zoom);
        return (LongitudeToUnitX(longitude) * n, LatitudeToUnitY(latitude) * n);
    }

    /// <summary>The coordinate of a fractional tile position (the tile's north-west corner for whole numbers).</summary>
    public static (double longitude, double latitude) TileToCoordinates(double tileX, double tileY, int zoom)
    {
        double n = TilesAcross(zoom);
        return (UnitXToLongitude(tileX / n), UnitYToLatitude(tileY / n));
    }

    /// <summary>The tile that holds a point.</summary>
    public static TileKey TileAt(double longitude, double latitude, int zoom)
    {
        var (x, y) = CoordinatesToTile(WrapLongitude(longitude), latitude, zoom);
        var n = TilesAcross(zoom);
        return new TileKey(zoom, Math.Clamp((int)Math.Floor(x), 0, n - 1), Math.Clamp((int)Math.Floor(y), 0, n - 1));
    }

    /// <summary>Ground metres per pixel of a 256-pixel tile at a latitude and zoom level (equatorial radius 6378137 m).</summary>
    public static double MetresPerPixel(double latitude, int zoom)
        => Math.Cos(ClampLatitude(latitude) * Math.PI / 180.0) * 2 * Math.PI * 6378137.0 / (TileSize * (double)TilesAcross(zoom));
}
