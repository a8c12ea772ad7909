namespace Map.Radar;

/// <summary>Ground distances on the GRS80 ellipsoid by Hubeny's formula. Degrees in, metres out.</summary>
public static class GlobalCalculator
{
    public const double GRS80_A = 6378137.0;
    public const double GRS80_E2 = 0.00669438002301188;

    /// <summary>a(1 − e²), the numerator of the meridian radius.</summary>
    private const double GRS80_MNUM = GRS80_A * (1 - GRS80_E2);

    public const int DIR_NORTH = 0;
    public const int DIR_EAST = 90;
    public const int DIR_SOUTH = 180;
    public const int DIR_WEST = 270;

    private const double Pi = 3.141592653589793;

    private static double ToRadians(double degrees) => degrees * Pi / 180.0;

    private static double ToDegrees(double radians) => radians * 180.0 / Pi;

    private static double W(double latRad)
    {
        var sin = Math.Sin(latRad);
        return Math.Sqrt(1 - GRS80_E2 * sin * sin);
    }

    /// <summary>Meridian radius of curvature at a latitude in radians.</summary>
    private static double M(double latRad)
    {
        var w = W(latRad);
        return GRS80_MNUM / (w * w * w);
    }

    /// <summary>Prime-vertical radius of curvature at a latitude in radians.</summary>
    private static double N(double latRad) => GRS80_A / W(latRad);

    public static double GetDistance(double startLat, double startLon, double endLat, double endLon)
    {
        var mu = ToRadians((startLat + endLat) / 2);
        var dy = ToRadians(endLat - startLat) * M(mu);
        var dx = ToRadians(endLon - startLon) * N(mu) * Math.Cos(mu);
        return Math.Sqrt(dy * dy + dx * dx);
    }

    public static double GetDistancePerLongitude(double lat) => GetDistance(lat, 0, lat, 1);

    public static double GetDistancePerLatitudeN(double lat) => GetDistance(lat, 0, lat + 1, 0);

    public static double GetDistancePerLatitudeS(double lat) => GetDistance(lat, 0, lat - 1, 0);

    /// <summary>The latitude reached after <paramref name="d"/> metres at azimuth <paramref name="a"/> (degrees from north).</summary>
    public static double GetLatitude(double lat, int d, double a)
    {
        var phiM = MidLatitude(lat, d, a);
        return lat + ToDegrees(d * Math.Cos(ToRadians(a)) / M(phiM));
    }

    /// <summary>The longitude reached after <paramref name="d"/> metres at azimuth <paramref name="a"/> (degrees from north).</summary>
    public static double GetLon(double lat, double lon, int d, double a)
    {
        var phiM = MidLatitude(lat, d, a);
        return lon + ToDegrees(d * Math.Sin(ToRadians(a)) / (N(phiM) * Math.Cos(phiM)));
    }

    private static double MidLatitude(double lat, int d, double a)
    {
        var phi = ToRadians(lat);
        return phi + d * Math.Cos(ToRadians(a)) / M(phi) / 2;
    }

    /// <summary>
    /// The offset, in degrees of latitude and longitude, of a point <paramref name="metres"/> away from a place at
    /// <paramref name="lat"/> along the north-east diagonal (metres / √2 north and as many east).
    /// </summary>
    public static (double dLat, double dLon) NorthEastOffset(double lat, double metres)
    {
        var b = metres / 1.4142135;
        return (b / GetDistancePerLatitudeN(lat), b / GetDistancePerLongitude(lat));
    }
}
