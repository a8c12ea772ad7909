using Ombrelix.Server.Alerts;
using Ombrelix.Server.Rain;

namespace Ombrelix.Server.Tests.Alerts;

/// <summary>The running 24-hour sums against the day summed afresh, over the simulator's rain with its archive gaps.</summary>
public sealed class RunningDaySumsTests
{
    private static readonly DateTime Start = new(2026, 7, 14, 0, 0, 0, DateTimeKind.Utc);
    private static readonly (float Lat, float Lon)[] Places = [(34.80f, 135.50f), (34.70f, 135.20f), (34.62f, 135.41f)];

    /// <summary>The simulator's point rain, counting how many archive steps it is asked for.</summary>
    private sealed class Counting(IPointRain inner) : IPointRain
    {
        public int Steps;

        public double ObservedMmPerHour(double latitude, double longitude, DateTime utc) => inner.ObservedMmPerHour(latitude, longitude, utc);

        public double ForecastMmPerHour(double latitude, double longitude, DateTime observedUtc, DateTime validUtc)
            => inner.ForecastMmPerHour(latitude, longitude, observedUtc, validUtc);

        public double? TenMinuteAmountMm(string clusterId, double latitude, double longitude, DateTime stepStartUtc)
        {
            Interlocked.Increment(ref Steps);
            return inner.TenMinuteAmountMm(clusterId, latitude, longitude, stepStartUtc);
        }
    }

    [Fact]
    public void Running_sums_match_the_day_summed_afresh_and_cost_one_archive_step_per_point_per_ten_minutes()
    {
        using var simulated = new SimulatedPointRain(new SyntheticRainField());
        var fresh = new AlertEvaluator(simulated, new RainSettings(), new ConfiguredRadarCatalogue(DefaultRadars.All));
        var counting = new Counting(simulated);
        var sums = new RunningDaySums(counting);

        // A day and a half of minutes, then a jump of two days forward and one back: each is checked against a fresh sum.
        var minutes = Enumerable.Range(0, 36 * 60).Select(m => Start.AddMinutes(m)).Concat([Start.AddDays(4), Start.AddDays(3).AddMinutes(7)]);
        var stepsBefore = 0;
        var wettest = 0.0;
        foreach (var observed in minutes)
        {
            var end = new DateTime(observed.Ticks - observed.Ticks % TimeSpan.FromMinutes(10).Ticks, DateTimeKind.Utc);
            foreach (var (lat, lon) in Places)
            {
                var expected = fresh.Rainfall24Hours(DefaultRadars.KansaiClusterId, lat, lon, observed);
                Assert.Equal(expected, sums.Rainfall24Hours(DefaultRadars.KansaiClusterId, lat, lon, end), 9);
                wettest = Math.Max(wettest, expected);
            }
            if (observed == Start.AddHours(2))
                stepsBefore = counting.Steps;
            if (observed == Start.AddHours(12))
                // After the first fill, ten hours of checks every minute asked for 60 new steps per point.
                Assert.Equal(60 * Places.Length, counting.Steps - stepsBefore);
        }
        Assert.True(wettest > 1, $"the simulated day holds rain at the places ({wettest} mm at most)");
    }

    [Fact]
    public void A_point_not_checked_for_a_day_is_forgotten()
    {
        using var simulated = new SimulatedPointRain(new SyntheticRainField());
        var sums = new RunningDaySums(simulated);
        sums.Rainfall24Hours(DefaultRadars.KansaiClusterId, 34.8f, 135.5f, Start);
        sums.Rainfall24Hours(DefaultRadars.KansaiClusterId, 34.7f, 135.2f, Start.AddHours(25));

        sums.ForgetOlderThanADay(Start.AddHours(25));

        Assert.Equal(1, sums.Count);
    }
}
