/*
 * Measures a client's whole rain update against a server started in the same process. Setup starts
 * that server, points the client configuration at it and gives server and engine the same fixed
 * time, so both agree on which grids are current. The baseline then downloads everything with
 * plain requests, while the other benchmark lets a new weather controller do the work, driven by
 * ticking the runtime by hand. Both return a byte count, which keeps the work from being optimised
 * away.
 */
using BenchmarkDotNet.Attributes;
using Cloud;
using Cloud.Model;
using Core;
using Core.Config;
using Map.Radar.Model;
using Microsoft.Extensions.DependencyInjection;
using Ombrelix.Engine;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Rain;

namespace Ombrelix.Benchmarks.Rain;

/// <summary>
/// One full update cycle of every cluster (regions, masks, 5 × 91 grids) through the engine's HTTP and the weather
/// controller against the loopback reference server, against downloading the same bytes with a bare HttpClient in
/// the same three steps (the baseline). The server's grids are warm: both measure the client side.
/// </summary>
public class RainCycleBenchmarks
{
    private RunningServer _server = null!;
    private HttpClient _client = null!;
    private EngineRuntime _runtime = null!;
    private RadarItem[] _radars = null!;
    private string[] _clusters = null!;

    [GlobalSetup]
    public void Setup()
    {
        var now = new DateTimeOffset(2026, 6, 1, 3, 0, 30, TimeSpan.Zero);
        _server = OmbrelixServer.StartAsync(null, null, services => services.AddSingleton<TimeProvider>(new FixedTime(now))).GetAwaiter().GetResult();
        _client = new HttpClient { BaseAddress = _server.BaseAddress };
        _runtime = EngineRuntime.Create(new FixedTime(now));
        _ = ConfigProvider.ApiConfig;
        // A root Uri prints with a trailing slash, which is cut off before the address becomes an
        // override.
        var address = _server.BaseAddress.ToString().TrimEnd('/');
        ConfigProvider.ApplyOverrides(new EndpointOverrides(RainApi: address, WebApi: address));
        CurrentUserData.token = "X-Talvek-Token=bench";
        _radars = DefaultRadars.All.Select(r => new RadarItem { radarId = r.RadarId, clusterId = r.ClusterId, lat = (float)r.Latitude, lon = (float)r.Longitude, observationInterval = 1 }).ToArray();
        _clusters = _radars.Select(r => r.clusterId!).Distinct().ToArray();
        // This unmeasured pass requests every grid once, which is what warms the server; it needs
        // the client and the cluster list set above.
        Bare().GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark(Baseline = true)]
    public long BareHttpClient() => Bare().GetAwaiter().GetResult();

    private async Task<long> Bare()
    {
        // WhenAll keeps the order of its tasks, so infos[i] belongs to _clusters[i] below.
        var infos = await Task.WhenAll(_clusters.Select(c => _client.GetStringAsync($"talvek/appinfo?clusterId={c}&magnification=SAME")));
        var masks = await Task.WhenAll(_clusters.Select(c => _client.GetByteArrayAsync($"talvek/data/screening?clusterId={c}&magnification=SAME")));
        var requests = new List<Task<byte[]>>();
        for (var i = 0; i < _clusters.Length; i++)
        {
            var times = System.Text.Json.JsonDocument.Parse(infos[i]).RootElement.GetProperty("dateTimes").EnumerateArray().Select(t => t.GetString());
            // AddRange runs the lazy query at once, so the requests start here and the lambda
            // reads i before the loop moves it on.
            requests.AddRange(times.Select(t => _client.GetByteArrayAsync($"talvek/data?dateTime={t}&clusterId={_clusters[i]}&magnification=SAME")));
        }
        var grids = await Task.WhenAll(requests);
        return masks.Sum(m => (long)m.Length) + grids.Sum(g => (long)g.Length);
    }

    [Benchmark]
    public long WeatherControllerCycle()
    {
        var weather = new GameObject("weather").AddComponent<WeatherController>();
        weather.UseLayout(new FixedRainLayout(isPC: true));
        var done = false;
        // Subscribed before the update starts, so its completion cannot be missed.
        weather.UpdateCompleted += () => done = true;
        weather.GetDataCurrentRegion(_radars);
        // The controller advances only while this thread ticks the runtime. Each turn waits up to
        // 20 ms for posted work, and the loop ends only once UpdateCompleted has been raised.
        while (!done)
        {
            _runtime.MainThread.WaitForPosted(TimeSpan.FromMilliseconds(20));
            _runtime.Tick();
        }
        var bytes = weather.Clusters.RainDatas.Values.Sum(r => r.PayloadBytes);
        // The bytes are summed before the controller goes; the extra Tick gives the runtime a
        // frame after the destruction, before the next invocation adds another controller.
        Component.Destroy(weather.gameObject);
        _runtime.Tick();
        return bytes;
    }

    /// <summary>
    /// Only the wall clock stands still: GetTimestamp is not overridden, so measured durations
    /// still advance.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
