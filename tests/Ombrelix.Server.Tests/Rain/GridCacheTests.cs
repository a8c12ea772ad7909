/*
 * Checks that the rain grids kept in memory stay bounded, both in bytes and in lifetime. Two tests
 * ask a RainGridService for grids under a fake clock and read its cache's counters; the third
 * drives a GridCache directly, passing the time with each Set and TryGet. In the service tests
 * time moves only when a test advances the clock, so the offered timeline is fixed between steps.
 */
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Server.Rain;
using Xunit.Abstractions;

namespace Ombrelix.Server.Tests.Rain;

public sealed class GridCacheTests(ITestOutputHelper output)
{
    private static readonly DateTimeOffset Start = new(2025, 7, 14, 6, 0, 30, TimeSpan.Zero);

    // A coarse mesh keeps an hour of grids quick to draw; the cache does not care about the cells.
    private static RainSettings Coarse() => new() { LatMeshDegrees = 0.01, LonMeshDegrees = 0.012 };

    /// <summary>What an app with automatic reload asks each minute: the new observation and the forecasts of the new basis.</summary>
    private static void AskAsAReloadingApp(RainGridService rain, string cluster, bool whole)
    {
        var timeline = rain.Timeline(cluster, 0)!;
        // Without whole, the past observations are skipped; what remains is the reference
        // observation and the times after it.
        foreach (var time in timeline.Times.Where(t => whole || t >= timeline.Reference))
            Assert.NotNull(rain.RainGrid(cluster, Magnification.Same, time, 0));
    }

    [Fact]
    public void An_hour_of_reloads_keeps_only_the_offered_timeline()
    {
        var clock = new FakeTimeProvider(Start);
        using var rain = new RainGridService(new ConfiguredRadarCatalogue(DefaultRadars.All), new SyntheticRainField(), Coarse(), clock);
        string[] clusters = [DefaultRadars.KansaiClusterId, "tokyo"];
        var counts = new List<int>();
        var bytes = new List<long>();
        for (int minute = 0; minute < 60; minute++)
        {
            foreach (var cluster in clusters)
                AskAsAReloadingApp(rain, cluster, whole: minute == 0);
            counts.Add(rain.Cache.Count);
            bytes.Add(rain.Cache.Bytes);
            clock.Advance(TimeSpan.FromMinutes(1));
        }

        output.WriteLine($"entries {counts[0]} → {counts[^1]} (max {counts.Max()}), bytes {bytes[0]} → {bytes[^1]} (max {bytes.Max()})");
        // 61 observations + 2 of grace and 30 forecasts of the current basis per cluster, at most; older forecasts are gone.
        Assert.All(counts, count => Assert.InRange(count, 1, clusters.Length * (61 + 2 + 30)));
        // bytes[0] was read after both whole timelines were asked for, so it is the size of one
        // full set; growth past twice that would mean old grids pile up.
        Assert.InRange(bytes.Max(), 1, 2 * bytes[0]);
        Assert.InRange(bytes[^1], bytes[0] / 2, 2 * bytes[0]);
    }

    [Fact]
    public void The_cache_holds_no_more_bytes_than_its_budget_and_serves_the_same_bytes_after_eviction()
    {
        var clock = new FakeTimeProvider(Start);
        using var rain = new RainGridService(new ConfiguredRadarCatalogue(DefaultRadars.All), new SyntheticRainField(), Coarse(), clock, cacheMegabytes: 1);
        var timeline = rain.Timeline(DefaultRadars.KansaiClusterId, 0)!;
        var first = rain.RainGrid(DefaultRadars.KansaiClusterId, Magnification.Same, timeline.Reference, 0)!;
        for (int repeat = 0; repeat < 3; repeat++)
        {
            foreach (var time in timeline.Times)
                rain.RainGrid(DefaultRadars.KansaiClusterId, Magnification.Same, time, 0);
            Assert.InRange(rain.Cache.Bytes, 1, rain.Cache.LimitBytes);
        }
        // The reference grid asked for first is also in the timeline, so a cache that held
        // everything would need no more draws than there are times.
        Assert.True(rain.Draws > timeline.Times.Count, "the timeline does not fit, so grids were drawn again");
        Assert.Equal(first, rain.RainGrid(DefaultRadars.KansaiClusterId, Magnification.Same, timeline.Reference, 0));
    }

    [Fact]
    public void Entries_expire_when_they_can_no_longer_be_asked_for_even_if_their_cluster_is_never_asked_again()
    {
        // A budget of 1,048,576 bytes is far above the few bytes stored here, so only expiry can
        // remove an entry.
        var cache = new GridCache(1 << 20);
        var now = Start.UtcDateTime;
        var observed = new GridKey("a", Magnification.Same, now, now);
        cache.Set(observed, new CachedGrid([1, 2, 3, 4, 5]), now.AddMinutes(5), now);
        Assert.True(cache.TryGet(observed, now.AddMinutes(4), out _));
        // Another cluster's insertion a minute later sweeps what expired.
        cache.Set(new GridKey("b", Magnification.Same, now, now), new CachedGrid([]), now.AddMinutes(30), now.AddMinutes(6));
        // Count is read before the lookup below, so the removal is the work of the insertion and
        // not of TryGet.
        Assert.Equal(1, cache.Count);
        Assert.False(cache.TryGet(observed, now.AddMinutes(6), out _));
        // The grid left is empty, so it costs the overhead alone; the expired one's five bytes and
        // overhead have both been given back.
        Assert.Equal(GridCache.EntryOverheadBytes, cache.Bytes);
    }
}
