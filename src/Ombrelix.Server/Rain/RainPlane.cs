namespace Ombrelix.Server.Rain;

/// <summary>The flat km plane the simulator works on, centred on Japan; distortion there is harmless for synthetic rain.</summary>
public static class RainPlane
{
    public const double OriginLatitude = 36, OriginLongitude = 136;
    public const double KmPerDegreeLatitude = 110.574;
    public static readonly double KmPerDegreeLongitude = 111.320 * Math.Cos(OriginLatitude * Math.PI / 180);

    private static readonly DateTime Epoch = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static double X(double longitude) => (longitude - OriginLongitude) * KmPerDegreeLongitude;

    public static double Y(double latitude) => (latitude - OriginLatitude) * KmPerDegreeLatitude;

    /// <summary>Minutes since a fixed epoch: the simulator's clock, independent of when the process started.</summary>
    public static double Minutes(DateTime utc) => (utc.ToUniversalTime() - Epoch).TotalMinutes;
}
