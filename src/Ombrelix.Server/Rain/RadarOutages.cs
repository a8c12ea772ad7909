namespace Ombrelix.Server.Rain;

/// <summary>
/// Simulated outages of a cluster's radars, as the point archive records them: now and then a cluster loses 10 to
/// 60 minutes of observations, and the ten-minute steps that fall in such a gap have no rainfall value. Like the
/// rain, the gaps follow from the cluster and the time alone: in every six-hour block of UTC a cluster is down
/// once with a chance of two in five, at a place in the block fixed by a hash.
/// </summary>
public static class RadarOutages
{
    public const int StepMinutes = 10;
    private const int BlockHours = 6;
    private const int StepsPerBlock = BlockHours * 60 / StepMinutes;
    private const double Chance = 0.4;
    private const int MaxSteps = 6;

    /// <summary>Whether the ten-minute step that starts at <paramref name="stepStartUtc"/> falls in an outage of the cluster.</summary>
    public static bool IsDown(string clusterId, DateTime stepStartUtc)
    {
        long step = (long)Math.Floor((stepStartUtc - DateTime.UnixEpoch).TotalMinutes / StepMinutes);
        long block = Math.DivRem(step, StepsPerBlock, out long inBlock);
        if (inBlock < 0)
        {
            block -= 1;
            inBlock += StepsPerBlock;
        }
        var draw = new HashSequence(StableHash.Of((long)StableHash.Of(clusterId), block, 0x07a9e, 0));
        if (draw.Next() >= Chance)
            return false;
        int length = 1 + (int)(draw.Next() * MaxSteps);
        int start = (int)(draw.Next() * (StepsPerBlock - length));
        return inBlock >= start && inBlock < start + length;
    }
}
