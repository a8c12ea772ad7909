using System.Collections.Concurrent;
using Ombrelix.Server.Rain;

namespace Ombrelix.Server.Alerts;

/// <summary>
/// The rain of the last 24 hours per point, kept as a running sum over the 144 ten-minute steps: when the day moves
/// on by a step, the step that leaves is taken off and the one that comes is added, so a check asks the archive for
/// one new step per point instead of the whole day. A point first seen, one not seen for a day, or a day that moves
/// backwards is summed afresh; so is every sum once a day, so that rounding cannot build up.
/// </summary>
public sealed class RunningDaySums(IPointRain rain)
{
    private const int StepsPerDay = AlertEvaluator.DayHours * 60 / RadarOutages.StepMinutes;
    private static readonly TimeSpan Step = TimeSpan.FromMinutes(RadarOutages.StepMinutes);

    private readonly ConcurrentDictionary<(string Cluster, float Latitude, float Longitude), Sum> _sums = new();

    /// <summary>How many points have a running sum.</summary>
    public int Count => _sums.Count;

    /// <summary>Rain in the 24 hours before <paramref name="endUtc"/>, a whole ten-minute step; gaps in the archive add nothing.</summary>
    public double Rainfall24Hours(string clusterId, float latitude, float longitude, DateTime endUtc)
    {
        var sum = _sums.GetOrAdd((clusterId, latitude, longitude), _ => new Sum());
        lock (sum)
        {
            sum.LastUsedEnd = endUtc;
            if (sum.End == default || endUtc < sum.End || endUtc - sum.End >= TimeSpan.FromHours(AlertEvaluator.DayHours) || sum.StepsSinceFresh >= StepsPerDay)
                Refill(sum, clusterId, latitude, longitude, endUtc);
            for (; sum.End < endUtc; sum.End += Step, sum.StepsSinceFresh++)
            {
                // The step that comes in shares its slot with the one, a day earlier, that goes out.
                var slot = Slot(sum.End);
                var amount = rain.TenMinuteAmountMm(clusterId, latitude, longitude, sum.End) ?? 0;
                sum.Total += amount - sum.Steps[slot];
                sum.Steps[slot] = amount;
            }
            return Math.Max(0, sum.Total);
        }
    }

    /// <summary>Drops the sums of points not checked in the day before <paramref name="endUtc"/> (deleted points, say).</summary>
    public void ForgetOlderThanADay(DateTime endUtc)
    {
        foreach (var (key, sum) in _sums)
            if (endUtc - sum.LastUsedEnd > TimeSpan.FromHours(AlertEvaluator.DayHours))
                _sums.TryRemove(key, out _);
    }

    private void Refill(Sum sum, string clusterId, float latitude, float longitude, DateTime endUtc)
    {
        Array.Clear(sum.Steps);
        sum.Total = 0;
        for (var start = endUtc.AddHours(-AlertEvaluator.DayHours); start < endUtc; start += Step)
        {
            var amount = rain.TenMinuteAmountMm(clusterId, latitude, longitude, start) ?? 0;
            sum.Steps[Slot(start)] = amount;
            sum.Total += amount;
        }
        sum.End = endUtc;
        sum.StepsSinceFresh = 0;
    }

    private static int Slot(DateTime stepStartUtc) => (int)(stepStartUtc.Ticks / Step.Ticks % StepsPerDay);

    private sealed class Sum
    {
        public readonly double[] Steps = new double[StepsPerDay];
        public double Total;
        public DateTime End;
        public DateTime LastUsedEnd;
        public int StepsSinceFresh;
    }
}
