using System.Text;
using Cloud;
using Cloud.Model;
using Core;
using Map.Ombrelix;
using Net;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;
using Xunit.Abstractions;
using static Ombrelix.Client.Tests.Integration.HostileServer;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>
/// The logged-in app against a hostile server in front of the reference server. Each case is a reply a broken
/// or hostile server can send; the app must keep running, end the call as a failure (the retry popup, and a log
/// line naming what was refused), stay within a bound of managed memory, and get its rain back from the good
/// server through Retry.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class HostileServerTests(ITestOutputHelper output)
{
    /// <summary>Managed memory the app may hold at any frame while a hostile reply arrives (the landed app took gigabytes).</summary>
    private const long PeakGrowthBound = 256L << 20;

    private readonly RainServerTap _tap = new();
    private int _updates;

    private static WeatherController Weather => WeatherController.Instance ?? throw new InvalidOperationException("No weather controller.");

    private static string Region(string reference, string[] times, string mapInfo)
        => $"{{\"referenceDateTime\":\"{reference}\",\"mapInfo\":{mapInfo},\"dateTimes\":[{string.Join(",", times.Select(t => "\"" + t + "\""))}]}}";

    private const string SmallGrid = "{\"minLat\":34.0,\"minLon\":135.0,\"maxLat\":34.5,\"maxLon\":135.5,\"latMesh\":0.01,\"lonMesh\":0.01,\"minAlt\":0,\"maxAlt\":15000,\"stepHeight\":250}";

    private static IEnumerable<string> ManyTimes(int n)
    {
        yield return "{\"referenceDateTime\":\"20260601000000\",\"mapInfo\":" + SmallGrid + ",\"dateTimes\":[";
        var start = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (var i = 0; i < n; i++) yield return (i > 0 ? "," : "") + "\"" + RainTime.Format(start.AddMinutes(i)) + "\"";
        yield return "]}";
    }

    private static IEnumerable<string> ManyRadars(int n)
    {
        yield return "{\"statusCode\":2001,\"message\":\"\",\"result\":[";
        for (var i = 0; i < n; i++)
            yield return (i > 0 ? "," : "") + $"{{\"radarId\":\"r{i}\",\"clusterId\":\"c{i}\",\"radarName\":\"R{i}\",\"lat\":{30 + i % 100 * 0.1},\"lon\":{130 + i / 100 % 100 * 0.1},\"radius\":60000,\"observationInterval\":1}}";
        yield return "]}";
    }

    /// <summary>The cases, each with the log words that say why the reply was refused.</summary>
    private static readonly (Case Case, string Why)[] Cases =
    [
        (new("a reference at the end of the year 9999", "/talvek/appinfo", Text("application/json", Region("99991231233000", ["99991231233000"], SmallGrid)), "kansai"), "outside the years"),
        (new("10⁶ times in one region reply", "/talvek/appinfo", JsonStream(() => ManyTimes(1_000_000)), "kansai"), "larger than"),
        (new("1,441 times in one region reply", "/talvek/appinfo", JsonStream(() => ManyTimes(1441)), "kansai"), "more than the 1440"),
        (new("a geometry of 8192 × 8192 cells", "/talvek/appinfo", Text("application/json", Region("20260601000000", ["20260601000000"],
            "{\"minLat\":30.0,\"minLon\":130.0,\"maxLat\":38.0,\"maxLon\":138.0,\"latMesh\":0.0009765625,\"lonMesh\":0.0009765625}")), "kansai"), "8192 × 8192"),
        (new("a gzip bomb as the region reply", "/talvek/appinfo", Bomb("gzip", "application/json", 1 << 20), "kansai"), "larger than"),
        (new("a 2 GiB chunked grid", "/talvek/data?", Endless(2L << 30), "kansai"), "larger than"),
        (new("a 4 MB gzip bomb as a grid", "/talvek/data?", Bomb("gzip", "application/octet-stream", 4 << 20), "kansai"), "larger than"),
        (new("a deflate bomb as a grid", "/talvek/data?", Bomb("deflate", "application/octet-stream", 4 << 20), "kansai"), "larger than"),
        (new("a grid that declares 32 MiB and closes", "/talvek/data?", Promise(32L << 20), "kansai"), "declares"),
        (new("an HTML error page with status 200 as a grid", "/talvek/data?", Text("text/html", "<html><body>Service unavailable</body></html>"), "kansai"), "content type 'text/html'"),
        (new("an HTML error page with status 200 as a mask", "/talvek/data/screening", Text("text/html", "<html>busy</html>"), "kansai"), "content type 'text/html'"),
        (new("100,000 radars", "/api/myRadar/radars", JsonStream(() => ManyRadars(100_000))), "larger than"),
        (new("1,001 radars", "/api/myRadar/radars", JsonStream(() => ManyRadars(1001))), "more than the 1000"),
    ];

    [Fact]
    public async Task Every_hostile_reply_fails_cleanly_within_bounded_memory_and_Retry_brings_the_rain_back()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path, configureServices: _tap.Configure);
        app.SetClock(RainServerTap.Start);
        app.Launch();
        app.LogInToTheMainScreens();
        Weather.UpdateCompleted += () => _updates++;
        var storedRadar = (CurrentUserData.radarId, CurrentUserData.clusterId);
        using var hostile = new HostileServer(app.Server!.BaseAddress);
        app.PointConfigAt(new Uri(hostile.BaseAddress));
        using var log = new LogLines();
        var report = new StringBuilder();

        foreach (var (c, why) in Cases)
        {
            // A minute on: the update fetches new times, so that grid cases are asked for.
            _tap.Clock.Advance(TimeSpan.FromMinutes(1));
            app.SetClock(app.Now.AddMinutes(1));
            hostile.Current = c;
            hostile.Answered = 0;
            var logged = log.Lines.Count;
            if (c.Target.StartsWith("/api/myRadar", StringComparison.Ordinal)) PostLoadCheckRadar.Instance!.GetRadar();
            else PostLoadCheckRadar.NeedUpdate = true;

            // Measured from a full collection at the case's start, so that what earlier tests left to collect does not count.
            var start = GC.GetTotalMemory(forceFullCollection: true);
            long peak = 0;
            app.RunUntil(() =>
            {
                peak = Math.Max(peak, GC.GetTotalMemory(false));
                return app.RetryPopupShown;
            }, c.Name + ": the retry popup", 120);
            Assert.True(hostile.Answered > 0, c.Name + ": the hostile reply was never asked for");
            var lines = log.Lines.Skip(logged).Select(l => l.message).ToList();
            Assert.True(lines.Any(l => l.Contains(why, StringComparison.Ordinal)), $"{c.Name}: no log line says '{why}':\n{string.Join("\n", lines.Take(20))}");
            Assert.Empty(app.Errors);
            Assert.True(peak - start < PeakGrowthBound, $"{c.Name}: {(peak - start) >> 20} MB of managed memory more than at the start, at a frame");
            Assert.Equal(storedRadar, (CurrentUserData.radarId, CurrentUserData.clusterId));

            // The good server again: Retry sends what failed, and the rain of the current minute is back everywhere.
            hostile.Current = null;
            var updates = _updates;
            app.Click(Component.FindFirstObjectByType<PopupController.View.PopupRetryConnection>()!.btnOK!);
            var current = _tap.LatestObservation;
            app.RunUntil(() => _updates > updates && Weather.LastFailureCount == 0 && !app.RetryPopupShown, c.Name + ": the update after Retry", 60);
            Assert.All(Weather.Clusters.RainDatas, kv => Assert.True(kv.Value.GetPayload(current) is not null, $"{c.Name}: {kv.Key} has no rain at {current}"));
            Assert.Equal(current, Weather.Clusters.GetLatestObservationTime());

            var after = GC.GetTotalMemory(forceFullCollection: true);
            report.AppendLine($"{c.Name}: peak {peak >> 20} MB at a frame ({(peak - start) >> 20} MB over the start), {after >> 20} MB after recovery and a full collection");
        }
        output.WriteLine(report.ToString());
    }
}
