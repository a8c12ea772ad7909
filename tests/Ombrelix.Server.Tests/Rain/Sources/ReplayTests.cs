using System.Net;
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Rain.Radar;
using Ombrelix.Server.Rain.Sources;
using Ombrelix.Server.Tests.Rain.Radar;
using Ombrelix.Server.Tests.Support;
using Xunit.Abstractions;

namespace Ombrelix.Server.Tests.Rain.Sources;

/// <summary>The Dutch recording of 26 August 2010, replayed as if now, beside the simulated clusters of the same server.</summary>
public sealed class ReplayTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const string Cluster = "netherlands-replay";
    private const int Frames = 92, Step = 5;
    private static readonly DateTime Now = new(2024, 12, 18, 12, 2, 30, DateTimeKind.Utc);
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(Now));
    private RunningServer _server = null!;
    private HttpClient _client = null!;

    public async Task InitializeAsync()
    {
        // The first radar of the settings becomes the Dutch replay (the built-in replays stay off: no other is prepared).
        var settings = ServerFixture.Settings();
        foreach (var (key, value) in new Dictionary<string, string?>
                 {
                     ["RadarId"] = Cluster, ["ClusterId"] = Cluster, ["RadarName"] = "The Netherlands (replay)", ["Latitude"] = "52.1017", ["Longitude"] = "5.1783",
                     ["RadiusMetres"] = "160000", ["ObservationIntervalMinutes"] = "1", ["Source"] = "Replay", ["Recording"] = "knmi-2010-08-26", ["Agency"] = "KNMI",
                 })
            settings[$"Radars:0:{key}"] = value;
        _server = await OmbrelixServer.StartAsync(settings, null, s => s.AddSingleton<TimeProvider>(_clock));
        _client = new HttpClient { BaseAddress = _server.BaseAddress };
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
    }

    private Task Drain() => _server.Services.GetRequiredService<RainWorkQueue>().DrainAsync();

    private async Task<JsonElement> AppInfo()
    {
        var reply = await _client.GetAsync($"talvek/appinfo?clusterId={Cluster}&magnification=SAME");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return await Json.ReadAsync(reply);
    }

    private Task<byte[]> Grid(DateTime utc, string magnification = "SAME") =>
        _client.GetByteArrayAsync($"talvek/data?dateTime={RainTime.Format(utc)}&clusterId={Cluster}&magnification={magnification}");

    /// <summary>The recording's frame gridded here, without the server: what the replay must show at that minute.</summary>
    private byte[] Recorded(int frame)
    {
        var catalogue = _server.Services.GetRequiredService<IRadarCatalogue>();
        var grid = new ClusterGrid(Cluster, catalogue.InCluster(Cluster), Magnification.Same, new RainSettings());
        var image = KnmiCompositeReader.Read(KnmiFile(frame));
        var gridded = ImageGridder.Grid(image, new LatLonGrid(grid.MapInfo.MinLat, grid.MapInfo.MinLon, grid.MapInfo.LatMesh, grid.MapInfo.LonMesh, grid.Columns, grid.Rows),
            new ReflectivityLevels(RainSettings.DefaultLevelThresholds));
        return GridRecords.Encode(gridded.Levels.Select((l, i) => gridded.States[i] == RadarGrid.Observed ? l : (byte)0).ToArray(), grid.Columns);
    }

    /// <summary>Minute m shows the recording at its first frame + (m mod its length), m counted from the epoch.</summary>
    private static int FrameAt(DateTime utc) => (int)((long)(utc - DateTime.UnixEpoch).TotalMinutes % (Frames * Step) / Step);

    private static string KnmiFile(int frame) =>
        Directory.GetFiles(Path.GetDirectoryName(RadarFiles.Netherlands0300)!, "*.h5").Order(StringComparer.Ordinal).ElementAt(frame);

    [Fact]
    public async Task The_recording_plays_as_now_with_minutes_between_along_the_motion_and_forecasts_of_its_own()
    {
        // Asked for the first time, the cluster starts preparing on the work queue; the reply does not wait for it.
        var first = await _client.GetAsync($"talvek/appinfo?clusterId={Cluster}&magnification=SAME");
        Assert.Equal(HttpStatusCode.NotFound, first.StatusCode);
        await Drain();

        var info = await AppInfo();
        var reference = new DateTime(2024, 12, 18, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(RainTime.Format(reference), info.GetProperty("referenceDateTime").GetString());
        Assert.Equal(("replay", "Replay: 2010-08-26 (KNMI)"),
            (info.GetProperty("rainSource").GetProperty("kind").GetString(), info.GetProperty("rainSource").GetProperty("label").GetString()));
        var times = info.GetProperty("dateTimes").EnumerateArray().Select(t => t.GetString()).ToList();
        Assert.Equal(91, times.Count);

        // Observed minutes on the recording's frames show those frames; the simulated clusters are untouched.
        int frame = FrameAt(reference);
        Assert.InRange(frame, 1, Frames - 7);
        Assert.Equal(Recorded(frame), await Grid(reference));
        Assert.Equal(Recorded(frame - 1), await Grid(reference.AddMinutes(-Step)));
        Assert.Equal(HttpStatusCode.OK, (await _client.GetAsync("talvek/appinfo?clusterId=kansai&magnification=SAME")).StatusCode);

        // A minute between two frames is neither of them, and has about as much rain as they have.
        var between = await Grid(reference.AddMinutes(-2));
        Assert.NotEqual(Recorded(frame), between);
        Assert.NotEqual(Recorded(frame - 1), between);
        Assert.InRange(between.Length, Math.Min(Recorded(frame).Length, Recorded(frame - 1).Length) * 0.8, Math.Max(Recorded(frame).Length, Recorded(frame - 1).Length) * 1.2);

        // Forecasts come from the nowcast, not from the recording's later frames, at both magnifications.
        var forecast = await Grid(reference.AddMinutes(30));
        Assert.NotEmpty(forecast);
        Assert.NotEqual(Recorded(frame + 6), forecast);
        Assert.Equal(4 * (await Grid(reference.AddMinutes(10))).Length, (await Grid(reference.AddMinutes(10), "TWICE")).Length);

        foreach (var encoding in new[] { "br", "gzip" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, $"talvek/data?dateTime={RainTime.Format(reference)}&clusterId={Cluster}&magnification=TWICE");
            request.Headers.AcceptEncoding.ParseAdd(encoding);
            using var reply = await _client.SendAsync(request);
            output.WriteLine($"TWICE at the reference, {encoding}: {(await reply.Content.ReadAsByteArrayAsync()).Length} bytes of {(await Grid(reference, "TWICE")).Length}");
        }

        // The point rain of the alerts and the rainfall series read the replay too: at a cell of level 2 or more.
        var catalogue = _server.Services.GetRequiredService<IRadarCatalogue>();
        var map = new ClusterGrid(Cluster, catalogue.InCluster(Cluster), Magnification.Same, new RainSettings());
        var (row, column, _) = GridRecords.Decode(Recorded(frame)).First(r => r.Level >= 2);
        double lat = map.CellCentreLatitude(row), lon = map.CellCentreLongitude(column);
        Assert.True(_server.Services.GetRequiredService<IPointRain>().ObservedMmPerHour(lat, lon, reference) >= RainSettings.DefaultLevelThresholds[1]);
        var series = _server.Services.GetRequiredService<Ombrelix.Server.WebApi.RainfallSeries>().For((float)lat, (float)lon, Cluster);
        Assert.All(series.Rainfall10Min, step => Assert.NotEqual("", step.Rainfall));
        Assert.True(series.Rainfall10Min[^1].RainfallAmount > 0);

        // Five minutes on, the next frame is the reference once the queue has caught up.
        _clock.Advance(TimeSpan.FromMinutes(Step));
        await AppInfo();
        await Drain();
        Assert.Equal(RainTime.Format(reference.AddMinutes(Step)), (await AppInfo()).GetProperty("referenceDateTime").GetString());
        Assert.Equal(Recorded(frame + 1), await Grid(reference.AddMinutes(Step)));
    }

    [Fact]
    public async Task The_loop_shows_minute_m_as_the_recording_at_its_place_in_the_loop()
    {
        // 460 minutes later the loop is back at the same frame.
        _clock.Advance(TimeSpan.FromMinutes(Frames * Step));
        await _client.GetAsync($"talvek/appinfo?clusterId={Cluster}&magnification=SAME");
        await Drain();
        var reference = new DateTime(2024, 12, 18, 19, 40, 0, DateTimeKind.Utc);
        Assert.Equal(RainTime.Format(reference), (await AppInfo()).GetProperty("referenceDateTime").GetString());
        Assert.Equal(Recorded(FrameAt(reference.AddMinutes(-Frames * Step))), await Grid(reference));
    }

    [Theory]
    [InlineData("en", "Kobe: Simulated rain.", "The Netherlands (replay): Replay: 2010-08-26 (KNMI).")]
    [InlineData("jp", "Kobe：シミュレーションによる雨。", "The Netherlands (replay)：過去の事例の再生 2010-08-26 (KNMI)。")]
    public async Task The_questions_page_says_where_each_radars_rain_comes_from(string language, string simulated, string replayed)
    {
        var page = WebUtility.HtmlDecode(await _client.GetStringAsync($"faq?lang={language}"));
        Assert.Contains(simulated, page);
        Assert.Contains(replayed, page);
    }

    [Fact]
    public async Task The_built_in_recorded_events_join_the_catalogue_only_with_the_setting()
    {
        var settings = ServerFixture.Settings();
        Assert.DoesNotContain(ConfiguredRadarCatalogue.FromConfiguration(Configuration(settings)).ClusterIds, c => c.EndsWith("-replay", StringComparison.Ordinal));
        settings["Rain:ShowReplays"] = "true";
        var catalogue = ConfiguredRadarCatalogue.FromConfiguration(Configuration(settings));
        Assert.Equal(["kansai", "tokyo", "saitama", "nagoya", "fukuoka", "okinawa-replay", "avesnes-replay", "rost-replay", "netherlands-replay"], catalogue.ClusterIds);
        Assert.All(catalogue.Radars.Skip(6), r => Assert.Equal(RainSourceKind.Replay, r.Source));
        await Task.CompletedTask;
    }

    /// <summary>The server's built-in settings with these over them, as a server reads them.</summary>
    private static IConfiguration Configuration(Dictionary<string, string?> settings) =>
        new ConfigurationBuilder()
            .AddJsonStream(typeof(RainSettings).Assembly.GetManifestResourceStream("Ombrelix.Server.appsettings.json")!)
            .AddInMemoryCollection(settings).Build();
}

/// <summary>A recording of one observation (the JMA typhoon sweep): every minute of the window shows it, and it stands still.</summary>
public sealed class SingleObservationReplayTests
{
    [Fact]
    public async Task Every_minute_shows_the_one_observation_and_the_forecast_holds_it()
    {
        const string cluster = "okinawa-replay";
        var settings = ServerFixture.Settings();
        foreach (var (key, value) in new Dictionary<string, string?>
                 {
                     ["RadarId"] = cluster, ["ClusterId"] = cluster, ["RadarName"] = "Okinawa", ["Latitude"] = "26.153333", ["Longitude"] = "127.765",
                     ["RadiusMetres"] = "150000", ["ObservationIntervalMinutes"] = "1", ["Source"] = "Replay", ["Recording"] = "jma-okinawa-2023-08-01", ["Agency"] = "JMA",
                 })
            settings[$"Radars:0:{key}"] = value;
        await using var server = await OmbrelixServer.StartAsync(settings, null,
            s => s.AddSingleton<TimeProvider>(new FakeTimeProvider(new DateTimeOffset(new DateTime(2024, 12, 18, 12, 2, 30, DateTimeKind.Utc)))));
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        await client.GetAsync($"talvek/appinfo?clusterId={cluster}&magnification=SAME");
        await server.Services.GetRequiredService<RainWorkQueue>().DrainAsync();

        var info = await client.GetJsonAsync($"talvek/appinfo?clusterId={cluster}&magnification=SAME");
        Assert.Equal("20241218120000", info.GetProperty("referenceDateTime").GetString());
        Assert.Equal("Replay: 2023-08-01 (JMA)", info.GetProperty("rainSource").GetProperty("label").GetString());
        Task<byte[]> Grid(string time) => client.GetByteArrayAsync($"talvek/data?dateTime={time}&clusterId={cluster}&magnification=SAME");
        var reference = await Grid("20241218120000");
        Assert.True(reference.Length > 100_000, $"{reference.Length} bytes");
        foreach (var minute in new[] { "20241218110000", "20241218113700", "20241218115900" })
            Assert.Equal(reference, await Grid(minute));
        // Held still, the forecast is the observation again, up to the levels of rates at their bounds.
        Assert.InRange((await Grid("20241218123000")).Length, reference.Length * 0.99, reference.Length * 1.01);
    }
}
