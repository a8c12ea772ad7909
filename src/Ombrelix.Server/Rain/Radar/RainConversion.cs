namespace Ombrelix.Server.Rain.Radar;

/// <summary>Marshall–Palmer: Z = 200 R^1.6, Z in mm⁶/m³ (dBZ = 10 log₁₀ Z), R in mm/h.</summary>
public static class MarshallPalmer
{
    public const double A = 200, B = 1.6;

    public static double RainRate(double dbz) => Math.Pow(Math.Pow(10, dbz / 10) / A, 1 / B);

    public static double Dbz(double mmPerHour) => 10 * Math.Log10(A * Math.Pow(mmPerHour, B));
}

/// <summary>
/// The six rain levels expressed as reflectivity bounds, rounded to 0.1 dBZ as such tables are published (1 mm/h is
/// 23.01 dBZ: a gate of 23.0 dBZ is level 1). Rain rates from a composite are compared with the mm/h bounds themselves.
/// </summary>
public sealed class ReflectivityLevels
{
    private readonly float[] _dbzBounds;
    private readonly float[] _rateBounds;

    public ReflectivityLevels(IReadOnlyList<double> thresholdsMmPerHour)
    {
        if (thresholdsMmPerHour.Count == 0 || thresholdsMmPerHour.Any(t => !(t > 0)))
            throw new ArgumentException("Level thresholds must be positive rain rates.", nameof(thresholdsMmPerHour));
        _rateBounds = thresholdsMmPerHour.Select(t => (float)t).ToArray();
        _dbzBounds = thresholdsMmPerHour.Select(t => (float)Math.Round(MarshallPalmer.Dbz(t), 1)).ToArray();
    }

    public IReadOnlyList<float> DbzBounds => _dbzBounds;

    public byte LevelOfDbz(float dbz) => Count(_dbzBounds, dbz);

    public byte LevelOfRate(float mmPerHour) => Count(_rateBounds, mmPerHour);

    private static byte Count(float[] bounds, float value)
    {
        byte level = 0;
        // Both sides are floats: a stored 34.2 dBZ and the bound 34.2 are the same float.
        while (level < bounds.Length && value >= bounds[level])
            level++;
        return level;
    }
}

/// <summary>The slot of the timeline a file belongs to.</summary>
public static class RadarSlots
{
    /// <summary>
    /// The multiple of the radar's interval (from midnight UTC) nearest the middle of the sweep; a tie goes to the later
    /// slot. The JMA sweep 19:59:01–19:59:16 is the 20:00 observation; a 5-minute accumulation 02:55–03:00 is 03:00's.
    /// </summary>
    public static DateTime Nominal(DateTime startUtc, DateTime endUtc, int intervalMinutes)
    {
        if (intervalMinutes <= 0 || 1440 % intervalMinutes != 0)
            throw new ArgumentOutOfRangeException(nameof(intervalMinutes), "The interval must divide a day.");
        var middle = startUtc.ToUniversalTime() + (endUtc.ToUniversalTime() - startUtc.ToUniversalTime()) / 2;
        long interval = TimeSpan.FromMinutes(intervalMinutes).Ticks;
        long day = middle.Date.Ticks, into = middle.Ticks - day;
        long slots = (into + interval / 2) / interval;
        return new DateTime(day + slots * interval, DateTimeKind.Utc);
    }
}
