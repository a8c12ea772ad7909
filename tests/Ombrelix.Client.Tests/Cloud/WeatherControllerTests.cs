/*
 * Drives a WeatherController through two routes. Some tests fill its region and cluster model by
 * hand and call single steps on it, while others run a whole update against a canned HTTP server
 * and inspect what reached the model and the recorder. The engine harness supplies the runtime and
 * the clock, a recording object stands in for both the rain display and the slider, and a fixed
 * desktop layout keeps timelines predictable. PAWRMapInfo and SliderState are static, so they are
 * cleared before the controller is added and again on disposal.
 */
using System.Text.Json;
using Cloud;
using Cloud.Model;
using Display;
using Map.Radar.Model;
using Net;
using Ombrelix.Client.Tests.Cloud.Support;
using Ombrelix.Client.Tests.Net.Support;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.Cloud;

/// <summary>The weather controller's rules on a model filled by hand, and its cycle against a server that sends bad data.</summary>
public sealed class WeatherControllerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so the server, engine, controller
    /// and recorder start fresh; the static classes do not.
    /// </summary>
    private readonly CannedServer _server = new();
    private readonly EngineHarness _engine;
    private readonly WeatherController _weather;
    private readonly RecordingRainArea _area = new();
    private readonly FixedRainLayout _layout = new(isPC: true);

    /// <summary>
    /// The harness needs the server's address, and the controller is added after the harness exists
    /// and the static state is cleared, so that it starts from an empty map. The same recorder is
    /// assigned as cloudScript and as Slider, which lets a test read grid cells and slider calls
    /// from one object.
    /// </summary>
    public WeatherControllerTests()
    {
        _engine = new EngineHarness(_server.BaseAddress, token: "X-Talvek-Token=t");
        PAWRMapInfo.Clear();
        SliderState.Reset();
        _weather = EngineHarness.Add<WeatherController>();
        _weather.UseLayout(_layout);
        _weather.cloudScript = _area;
        _weather.Slider = _area;
    }

    public void Dispose()
    {
        _engine.Dispose();
        _server.Dispose();
        PAWRMapInfo.Clear();
        SliderState.Reset();
    }

    /// <summary>
    /// The interval defaults to one minute, which the lateness rule multiplies; radars built here
    /// have a cluster, unlike the "orphan" items built inline below.
    /// </summary>
    private static RadarItem Radar(string id, string cluster, int interval = 1) => new() { radarId = id, clusterId = cluster, observationInterval = interval, radius = 60000 };

    /// <summary>
    /// Puts a fixed date before six digits: T("120030") is "20240601120030". With a fixed width,
    /// text order is also time order.
    /// </summary>
    private static string T(string hhmmss) => "20240601" + hhmmss;

    /// <summary>
    /// Feeds a successful region reply straight into the model, with no request. RegionDatas is
    /// created only if absent, so several calls in a test add clusters to the same set.
    /// </summary>
    private void Region(string cluster, string reference, params string[] times)
    {
        _weather.RegionDatas ??= new RegionData([]);
        _weather.OnRegionDataEachRequest(cluster, new NewAPIPawrRainInfoResponse { referenceDateTime = reference, dateTimes = times, mapInfo = Geometry }, RainDataStatus.SUCCESS);
    }

    /// <summary>
    /// 0.03 / 0.01 gives 3 rows and 0.04 / 0.01 gives 4 columns, so a drawn grid has 12 cells, and
    /// the cell at a row and column has index row * 4 + column.
    /// </summary>
    private static readonly MapInfo Geometry = new() { minLat = 34, maxLat = 34.03f, latMesh = 0.01f, minLon = 135, maxLon = 135.04f, lonMesh = 0.01f };

    [Fact]
    public void The_desktop_timeline_is_91_minutes_around_the_latest_observation_keeping_its_seconds()
    {
        // With more than one cluster a common timeline is built around the latest reference, here
        // 12:00:30 from c1. It runs from 60 minutes before to 30 minutes after, 60 + 1 + 30 = 91
        // slots with the reference at index 60, and the 30 seconds carry into each checked slot.
        _weather.RegionDatas = new RegionData([Radar("a", "c1"), Radar("b", "c2")]);
        _weather.OnRegionDataEachRequest("c1", new NewAPIPawrRainInfoResponse { referenceDateTime = T("120030"), dateTimes = [T("120030")] }, RainDataStatus.SUCCESS);
        _weather.OnRegionDataEachRequest("c2", new NewAPIPawrRainInfoResponse { referenceDateTime = T("115930"), dateTimes = [T("115930")] }, RainDataStatus.SUCCESS);

        var timeline = _weather.GetDatetimesFollowNumbRadar()!;
        Assert.Equal(T("120030"), _weather.GetReferenceDatetime());
        Assert.Equal(91, timeline.Length);
        Assert.Equal((T("110030"), T("120030"), T("123030")), (timeline[0], timeline[60], timeline[^1]));

        // One cluster: its own times; no data at all: no timeline.
        _weather.RegionDatas = new RegionData([Radar("a", "c1")]);
        _weather.UseLayout(_layout);
        Region("c1", T("120000"), T("115900"), T("120000"));
        Assert.Equal([T("115900"), T("120000")], _weather.GetDatetimesFollowNumbRadar()!);
        _weather.RegionDatas = new RegionData([Radar("a", "c1")]);
        // The single cluster has failed without an earlier success, so there are no times to show
        // and the result is null, not an empty array.
        _weather.RegionDatas.AddRegion("c1", RainDataStatus.ERROR);
        Assert.Null(_weather.GetDatetimesFollowNumbRadar());
    }

    [Fact]
    public void A_slider_time_takes_the_exact_slot_else_the_nearest_earlier_one_but_never_the_last_key()
    {
        // "both" holds 11:58 and 12:00; "only" holds just 11:58, which is therefore its last key.
        // Asked for 11:59, "both" falls back to 11:58, but "only" is left out because the last key
        // does not stand in for later times. Asked for 11:58 it is an exact match, so "only" is
        // found.
        _weather.RegionDatas = new RegionData([Radar("a", "both"), Radar("b", "only")]);
        Region("both", T("120000"), T("115800"), T("120000"));
        Region("only", T("115800"), T("115800"));

        Assert.Equal([new ClusterInfo("both", T("115800"))], _weather.FindAllDataWithTimePC(T("115900")));
        Assert.Equal([new ClusterInfo("both", T("120000"))], _weather.FindAllDataWithTimePC(T("120000")));
        Assert.Contains(new ClusterInfo("only", T("115800")), _weather.FindAllDataWithTimePC(T("115800")));
    }

    /// <summary>
    /// With an interval of 1 the limit is 2 * 1 + 2 = 4 minutes. The cases sit either side of the
    /// next full minute: 4:59 behind still counts as within 4 minutes, 5:00 does not.
    /// </summary>
    [Theory]
    [InlineData(4 * 60 + 59, RainDataStatus.SUCCESS)]
    [InlineData(5 * 60, RainDataStatus.PASSED)]
    public void A_cluster_more_than_twice_its_interval_plus_two_minutes_behind_is_passed(int secondsBehind, RainDataStatus expected)
    {
        // The reference is derived from the engine's own clock, which keeps the one-second margin
        // between the two cases exact.
        var now = _engine.Time.GetUtcNow().UtcDateTime;
        _weather.RegionDatas = new RegionData([Radar("a", "c1", interval: 1)]);
        var reference = RainTime.Format(now.AddSeconds(-secondsBehind));
        _weather.RegionDatas.AddRegion("c1", RainDataStatus.SUCCESS);
        _weather.Clusters.Init("c1", RainDataStatus.NOTFOUND, reference, [reference]);

        _weather.ChanegRainStatusWhenDelayRegionData();

        Assert.Equal(expected, _weather.RegionDatas.GetRegionStatus("c1"));
    }

    [Fact]
    public void A_failed_cluster_keeps_its_grids_realigned_to_the_common_timeline()
    {
        // The good cluster's reference of 12:05 sets the common timeline to 11:05 through 12:35,
        // so the failing cluster's three times, 11:58 to 12:00, fall inside it and can all be
        // kept.
        _weather.RegionDatas = new RegionData([Radar("a", "ok"), Radar("b", "failing")]);
        Region("ok", T("120500"), T("120400"), T("120500"));
        Region("failing", T("120000"), T("115800"), T("115900"), T("120000"));
        // The grids must arrive while the region is still a success, because replies for a cluster
        // already marked old are ignored.
        foreach (var t in new[] { T("115800"), T("115900"), T("120000") }) _weather.OnRainDataEachRequest(new("failing", t), RainDataStatus.SUCCESS, new(t, 200, "", [0, 0, 0, 0, 1]));
        // An error after an earlier success is recorded as OLD, not ERROR; that is what lets the
        // held grids stay in use.
        _weather.RegionDatas.AddRegion("failing", RainDataStatus.ERROR);
        Assert.Equal(RainDataStatus.OLD, _weather.RegionDatas.GetRegionStatus("failing"));

        // Grid replies for an old cluster are dropped.
        _weather.OnRainDataEachRequest(new("failing", T("115800")), RainDataStatus.ERROR, null);
        // Both values come from the model before any rain status changes; the next two calls take
        // them as input, first marking the old cluster's rain and then fitting its grids to the
        // timeline.
        var reference = _weather.GetReferenceDatetime();
        var timeline = _weather.GetDatetimesFollowNumbRadar()!;
        _weather.ChangeRainStatusWhenOldRegionData(reference);
        _weather.KeepRainDataWhenNextUpdateFail(timeline);

        var rain = _weather.Clusters.GetRain("failing")!;
        Assert.Equal([T("115800"), T("115900"), T("120000")], rain.DateTimes!);
        Assert.All(rain.DateTimes!, t => Assert.Equal(RainDataStatus.OLD, rain.GetStatus(t)));
        Assert.All(rain.DateTimes!, t => Assert.NotNull(rain.GetPayload(t)));
        Assert.Equal(RainDataStatus.OLD, _area.RainStatus["failing"]);
    }


    /// <summary>
    /// System.Text.Json leaves out public fields unless IncludeFields is set, so the option makes
    /// sure that members declared as fields reach the reply.
    /// </summary>
    private static string RegionJson(string reference, string[] times, MapInfo? map = null)
        => JsonSerializer.Serialize(new NewAPIPawrRainInfoResponse { referenceDateTime = reference, dateTimes = times, mapInfo = map ?? Geometry }, new JsonSerializerOptions { IncludeFields = true });

    /// <summary>
    /// The handler is attached before the update starts so that its completion cannot be missed;
    /// the engine is then stepped until the counter moves. Each call adds another handler, which
    /// goes away with the controller at the end of the test.
    /// </summary>
    private void RunCycle(params RadarItem[] radars)
    {
        var completed = 0;
        _weather.UpdateCompleted += () => completed++;
        _weather.GetDataCurrentRegion(radars);
        _engine.RunUntil(() => completed > 0, "the update to complete");
    }

    [Fact]
    public void Grids_past_the_rain_model_budget_are_refused_and_the_update_counts_them_as_failed()
    {
        var now = _engine.Time.GetUtcNow().UtcDateTime;
        string[] times = [RainTime.Format(now.AddMinutes(-2)), RainTime.Format(now.AddMinutes(-1)), RainTime.Format(now)];
        _server.Reply("/talvek/appinfo?clusterId=c", RegionJson(times[^1], times));
        // One reply serves all three times. It holds two five-byte records, 10 bytes, so against a
        // budget of 25 the first two grids fit (20 bytes) and the third, which would make 30, is
        // refused and marked as an error.
        _server.Reply("/talvek/data?", new byte[] { 0, 1, 0, 2, 3, 0, 2, 0, 1, 4 });
        _weather.RainModelBudget = 25;

        RunCycle(Radar("a", "c"));

        var rain = _weather.Clusters.GetRain("c")!;
        Assert.Equal(20, rain.PayloadBytes);
        Assert.Equal(1, rain.RainDataStatusDict.Values.Count(s => s == RainDataStatus.ERROR));
        Assert.Equal(1, _weather.LastFailureCount);
        Assert.False(PAWRConnector.HttpOK);
    }

    [Fact]
    public void Bad_replies_are_failed_outcomes_and_odd_grids_draw_only_their_cells_inside_the_geometry()
    {
        var now = _engine.Time.GetUtcNow().UtcDateTime;
        var t0 = RainTime.Format(now.AddMinutes(-1));
        var t1 = RainTime.Format(now);
        // Three ways for a region reply to fail: not JSON, valid JSON with unreadable times, and
        // an empty body. Each must end as an ERROR status without stopping the good cluster's
        // requests.
        _server.Reply("/talvek/appinfo?clusterId=notjson", "<html>busy</html>");
        _server.Reply("/talvek/appinfo?clusterId=badtimes", RegionJson("2024", ["yesterday"]));
        _server.Reply("/talvek/appinfo?clusterId=empty", "");
        _server.Reply("/talvek/appinfo?clusterId=good", RegionJson(t1, [t0, t1]));
        // 4 × 3 cells. Records: a good one, one beyond the columns, one beyond the rows, levels 0 and 255, a torn tail.
        byte[] grid = [0, 1, 0, 2, 6, 0, 0, 0, 9, 3, 0, 7, 0, 0, 3, 0, 2, 0, 0, 0, 0, 0, 0, 1, 255, 0, 1];
        _server.Reply($"/talvek/data?dateTime={t1}&clusterId=good", grid);
        _server.Reply($"/talvek/data?dateTime={t0}&clusterId=good", [], 500);
        _server.Reply("/talvek/data/screening?clusterId=good", [1, 2, 3]);

        RunCycle(Radar("n", "notjson"), Radar("b", "badtimes"), Radar("e", "empty"), Radar("g", "good"), new RadarItem { radarId = "orphan" });

        var regions = _weather.RegionDatas!;
        Assert.Equal(RainDataStatus.ERROR, regions.GetRegionStatus("notjson"));
        Assert.Equal(RainDataStatus.ERROR, regions.GetRegionStatus("badtimes"));
        Assert.Equal(RainDataStatus.ERROR, regions.GetRegionStatus("empty"));
        Assert.Equal(RainDataStatus.SUCCESS, regions.GetRegionStatus("good"));
        // Five radars were passed, but the orphan has no cluster and so gets no entry.
        Assert.Equal(4, regions.ClusterLinkRadar.Count);
        var rain = _weather.Clusters.GetRain("good")!;
        Assert.Equal(RainDataStatus.SUCCESS, rain.GetStatus(t1));
        Assert.Equal(RainDataStatus.ERROR, rain.GetStatus(t0));
        // The payload is stored exactly as received, odd records and torn tail included; they are
        // sorted out when the cells are drawn.
        Assert.Equal(grid, rain.GetPayload(t1));
        Assert.Equal(new byte[] { 1, 2, 3 }, _weather.ScreeningDatas.GetScreening("good"));
        Assert.False(PAWRConnector.HttpOK);

        // The failed clusters count as clusters: the slider gets the common timeline around the good one's reference.
        Assert.Equal(t1, _area.Initialised!.Value.Reference);
        Assert.Equal(t1, _area.Initialised.Value.Timeline![60]);
        _weather.UpdateWeather(t1);
        var cells = _area.Cells["good"];
        Assert.Equal(12, cells.Length);
        // Row 1, column 2 of a grid 4 wide is index 6. Level 255 at row 0, column 1 is passed on
        // unchanged, and these two are the only cells set.
        Assert.Equal(6, cells[1 * 4 + 2]);
        Assert.Equal(255, cells[1]);
        Assert.Equal(2, cells.Count(c => c != 0));
        Assert.DoesNotContain("good", _area.ErrorClusters!);
        // The grid for t0 was answered with a 500, so moving the slider there reports the cluster
        // as failed although it was fine at t1.
        _weather.UpdateWeather(t0);
        Assert.Contains("good", _area.ErrorClusters!);
    }

    [Fact]
    public void No_radar_or_only_radars_without_a_cluster_end_the_update_without_a_timeline()
    {
        // A radar without a cluster leaves nothing to request, yet the cycle still completes and
        // the slider is initialised with a null timeline.
        RunCycle(new RadarItem { radarId = "orphan" });
        Assert.True(_weather.RegionDatas!.IsNoData);
        Assert.Null(_area.Initialised!.Value.Timeline);
        Assert.False(SliderState.StartReloadData);

        // With an empty list there is no completion to wait for, so the engine is advanced a short
        // while and the request count is compared to show that nothing was sent.
        var before = _server.Requested.Count;
        _weather.GetDataCurrentRegion([]);
        _engine.Advance(0.3);
        Assert.Equal(before, _server.Requested.Count);
        Assert.True(_weather.IsRadarSwitchClose);
    }
}
