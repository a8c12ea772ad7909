namespace Ombrelix.Server.Rain;

/// <summary>The "Rain" settings section.</summary>
public sealed class RainSettings
{
    /// <summary>Cell height of a SAME grid, degrees of latitude (about 280 m).</summary>
    public double LatMeshDegrees { get; set; } = 0.0025;

    /// <summary>Cell width of a SAME grid, degrees of longitude (about 270 m at 35° N).</summary>
    public double LonMeshDegrees { get; set; } = 0.003;

    public int ObservationWindowMinutes { get; set; } = 60;

    public int ForecastMinutes { get; set; } = 30;

    public static readonly IReadOnlyList<double> DefaultLevelThresholds = [1, 5, 10, 20, 30, 50];

    /// <summary>
    /// Lower bounds in mm/h of levels 1 to 6; null means <see cref="DefaultLevelThresholds"/>. (No initial value here:
    /// the settings binder appends to an existing array instead of replacing it.)
    /// </summary>
    public double[]? LevelThresholdsMmPerHour { get; set; }

    public IReadOnlyList<double> LevelThresholds => LevelThresholdsMmPerHour ?? DefaultLevelThresholds;

    /// <summary>Memory for encoded grids kept between requests.</summary>
    public int GridCacheMegabytes { get; set; } = 640;

    public void Validate()
    {
        if (LatMeshDegrees is <= 0.0001 or > 0.1 || LonMeshDegrees is <= 0.0001 or > 0.1)
            throw new InvalidOperationException("Rain mesh sizes must lie between 0.0001 and 0.1 degrees.");
        if (ObservationWindowMinutes < 1 || ForecastMinutes < 0)
            throw new InvalidOperationException("Rain:ObservationWindowMinutes must be positive and Rain:ForecastMinutes not negative.");
        if (LevelThresholds.Count != RainLevels.Count
            || LevelThresholds.Zip(LevelThresholds.Skip(1)).Any(p => p.First >= p.Second)
            || LevelThresholds[0] <= 0)
            throw new InvalidOperationException("Rain:LevelThresholdsMmPerHour needs six increasing positive values.");
    }
}
