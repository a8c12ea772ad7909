namespace Ombrelix.Server.Rain;

/// <summary>Maps rain intensity to the levels 1 to 6 of the grid records (0 = no record).</summary>
public sealed class RainLevels
{
    public const int Count = 6;
    private readonly float[] _thresholds;

    public RainLevels(IReadOnlyList<double> thresholdsMmPerHour) =>
        _thresholds = thresholdsMmPerHour.Select(t => (float)t).ToArray();

    public byte LevelOf(float mmPerHour)
    {
        byte level = 0;
        while (level < _thresholds.Length && mmPerHour >= _thresholds[level])
            level++;
        return level;
    }
}
