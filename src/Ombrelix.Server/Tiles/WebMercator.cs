namespace Ombrelix.Server.Tiles;

/// <summary>Spherical Web Mercator in unit coordinates: (0, 0) is the north-west corner of the world, (1, 1) the south-east.</summary>
public static class WebMercator
{
    public const double MaxLatitude = 85.05112878;

    public static double X(double longitude) => (longitude + 180) / 360;

    public static double Y(double latitude)
    {
        double phi = Math.Clamp(latitude, -MaxLatitude, MaxLatitude) * Math.PI / 180;
        return (1 - Math.Log(Math.Tan(phi) + 1 / Math.Cos(phi)) / Math.PI) / 2;
    }

    public static double Longitude(double x) => x * 360 - 180;

    public static double Latitude(double y) => Math.Atan(Math.Sinh(Math.PI * (1 - 2 * y))) * 180 / Math.PI;
}
