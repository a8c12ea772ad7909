/*
 * Checks how radars are registered and looked up, how the reload controls ask for new data, and
 * how sets of rain requests end when the connection is refused. The registry tests only need a
 * runtime with a fake clock. The others run on an EngineHarness, where Tick, Advance and RunUntil
 * move the frames on, so a result asserted without one of them must come from the call itself. The
 * reload tests download nothing: they set and read shared flags such as SliderState and
 * PostLoadCheckRadar.NeedUpdate, which therefore have to be put back around each test.
 */
using Cloud.Model;
using Cloud.Request;
using Display;
using EventManager;
using EventManager.Model;
using Map.Ombrelix;
using Map.Radar.Model;
using Net;
using Ombrelix.Client.Tests.Net.Support;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.Cloud;

public sealed class RadarRegistryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts on a new runtime with no radar
    /// registered. The empty region and null cluster asserted first in the tie test depend on that.
    /// </summary>
    public RadarRegistryTests() => Ombrelix.Engine.EngineRuntime.Create(new Microsoft.Extensions.Time.Testing.FakeTimeProvider());

    public void Dispose() { }

    private static void Register(string id, float lat, float lon, string cluster = "c")
        => PAWRMapInfo.Register(new RadarItem { radarId = id, clusterId = cluster, lat = lat, lon = lon, radius = 1000 });

    [Fact]
    public void The_nearest_radar_is_measured_in_plain_degrees_and_the_first_registered_wins_a_tie()
    {
        Assert.Equal("", PAWRMapInfo.GetClosestRegion(35, 135));
        Assert.Null(PAWRMapInfo.GetClosestCluster(new OmbrelixPos(35, 135)));

        // At 60° N a degree of longitude is half a degree of latitude on the ground; plain degrees ignore that.
        Register("north", 61f, 10f, "n");
        // Seen from 60, 10, north is 1 degree away and east 1.2, so north wins. On the ground east
        // is nearer, at about 0.6 of a degree of latitude, so a distance corrected for latitude
        // would fail here.
        Register("east", 60f, 11.2f, "e");
        Assert.Equal("north", PAWRMapInfo.GetClosestRegion(60, 10));

        // West and south also lie exactly 1 degree from 60, 10, which makes a three-way tie with
        // north. An equal distance must not replace the radar already found.
        Register("west", 60f, 9f, "w");
        Register("south", 59f, 10f, "s");
        Assert.Equal("north", PAWRMapInfo.GetClosestRegion(60, 10));
        Assert.Equal("s", PAWRMapInfo.GetClosestCluster(new OmbrelixPos(59.1f, 10f)));
    }

    [Fact]
    public void Unknown_radars_fall_back_to_the_current_one_and_a_second_list_replaces_entries()
    {
        Register("a", 34.8f, 135.5f);
        Register("b", 35.6f, 139.8f);
        PAWRMapInfo.CurrentRadarID = "b";
        // The id is not registered, so the latitude is that of the current radar b. A registered
        // id is answered from its own entry, although b is current.
        Assert.Equal(35.6f, PAWRMapInfo.GetLatitudeByRadar("unknown"));
        Assert.Equal(135.5f, PAWRMapInfo.GetLongitudeByRadar("a"));

        PAWRMapInfo.Register(new RadarItem { radarId = "a", clusterId = "moved", lat = 1, lon = 2, radarName = "A" });
        Assert.Equal(("moved", 1f), (PAWRMapInfo.RegionByCluster["a"], PAWRMapInfo.RegionByPos["a"].latitude));
        PAWRMapInfo.CurrentRadarID = null!;
        Assert.False(PAWRMapInfo.HasCurrent);
    }

    [Fact]
    public void After_an_update_every_radar_carries_its_clusters_time_and_status()
    {
        var regions = new RegionData([new RadarItem { radarId = "s1", clusterId = "syn" }, new RadarItem { radarId = "s2", clusterId = "syn" }, new RadarItem { radarId = "x", clusterId = "one" }]);
        var clusters = new ClusterData(new FixedRainLayout(true));
        // Status is stored per cluster, and s1 and s2 share syn, so one SUCCESS has to reach both.
        // The clusters themselves hold NOTFOUND, so the SUCCESS and ERROR asserted below can only
        // come from regions, while the observation times come from clusters.
        regions.AddRegion("syn", RainDataStatus.SUCCESS);
        regions.AddRegion("one", RainDataStatus.ERROR);
        clusters.Init("syn", RainDataStatus.NOTFOUND, "20240601030000", ["20240601030000"]);
        clusters.Init("one", RainDataStatus.NOTFOUND, "", null);

        PAWRMapInfo.GetRegionInfos(regions, clusters);

        Assert.Equal(RainDataStatus.SUCCESS, PAWRMapInfo.RegionByRainStatus["s2"]);
        Assert.Equal("20240601030000", PAWRMapInfo.RegionByObservationTime["s1"]);
        Assert.Equal((RainDataStatus.ERROR, ""), (PAWRMapInfo.RegionByRainStatus["x"], PAWRMapInfo.RegionByObservationTime["x"]));
        // Two radars belong to syn and neither sets a radius, so the array holds one default 0 for
        // each.
        Assert.Equal([0f, 0f], PAWRMapInfo.GetRadarRadiusArray("syn", regions));
    }
}

public sealed class ReloadControlTests : IDisposable
{
    private readonly EngineHarness _engine = new(HeaderCapture.RefusingAddress());
    private readonly AutoReloadBtnController _auto;

    public ReloadControlTests()
    {
        SliderState.Reset();
        PostLoadCheckRadar.NeedUpdate = false;
        _auto = EngineHarness.Add<AutoReloadBtnController>();
        // Answering false selects the phone behaviour, which the radar switching test needs. The
        // notices below start inactive, so one found active was shown by the controller.
        _auto.IsPC = () => false;
        _auto.NotificationAutoUpdateOff = new GameObject("off notice", active: false);
        _auto.NotificationAutoUpdateOffEng = new GameObject("off notice en", active: false);
        _engine.Runtime.Tick();
    }

    public void Dispose()
    {
        _engine.Dispose();
        SliderState.Reset();
        PostLoadCheckRadar.NeedUpdate = false;
        Core.CurrentUserData.language = null;
    }

    private void Seconds(double s) => _engine.Advance(s, 0.1);

    [Fact]
    public void Automatic_reload_asks_every_ten_seconds_and_counts_no_time_while_an_update_runs()
    {
        _auto.ToggleAutoUpdate();
        Assert.True(PostLoadCheckRadar.NeedUpdate);
        // Nothing in this test takes up the request, so the flag is lowered by hand. Otherwise the
        // checks below would still see the first request.
        PostLoadCheckRadar.NeedUpdate = false;

        Seconds(6);
        // The 4 seconds under this flag must not count: 6 + 3.9 gives 9.9, just short of ten, and
        // the last 0.3 brings it to 10.2. If they counted, the request would be up before the
        // second check.
        SliderState.StartReloadData = true;
        Seconds(4);
        Assert.False(PostLoadCheckRadar.NeedUpdate);
        SliderState.StartReloadData = false;
        Seconds(3.9);
        Assert.False(PostLoadCheckRadar.NeedUpdate);
        Seconds(0.3);
        Assert.True(PostLoadCheckRadar.NeedUpdate);
        Assert.False(ApiManager.ApiStatus[ApiManager.API_TYPE.UPDATE]);
        // The count starts again at the request, so at most the last 0.3 seconds can show, with
        // 0.01 left for rounding.
        Assert.InRange(ReloadBtnController.SecondsSinceLastUpdate, 0f, 0.31f);
    }

    [Fact]
    public void Leaving_the_current_time_switches_it_off_with_a_notice_for_three_seconds_and_phone_radar_switching_does_too()
    {
        Core.CurrentUserData.language = "English";
        _auto.ToggleAutoUpdate();
        SliderState.IsInNowTime = false;
        Seconds(0.2);
        Assert.False(_auto.IsAutoUpdate);
        // Switching on raised this flag at once, so finding it down shows that switching off also
        // withdraws a request still waiting.
        Assert.False(PostLoadCheckRadar.NeedUpdate);
        Assert.True(_auto.NotificationAutoUpdateOffEng!.activeSelf);
        Seconds(3.1);
        Assert.False(_auto.NotificationAutoUpdateOffEng.activeSelf);

        // The reload request selects the current time again; on a phone radar switching turns the switch off.
        SliderState.IsInNowTime = true;
        _auto.ToggleAutoUpdate();
        EventBus.Instance.FireEvent(EventBusType.TURN_OFF_AUTOUPDATE);
        Assert.False(_auto.IsAutoUpdate);
        // A second event must leave the switch off; a handler that toggled would turn it on again
        // here.
        EventBus.Instance.FireEvent(EventBusType.TURN_OFF_AUTOUPDATE);
        Assert.False(_auto.IsAutoUpdate);
    }

    [Fact]
    public void A_manual_reload_stops_playback_and_selects_the_current_time()
    {
        var once = EngineHarness.Add<ReloadOnceBtnController>();
        once.button = Ui.Kit.IconButton(Ui.Kit.Canvas("c").transform, Ombrelix.Engine.UI.Icons.Reload);
        SliderState.IsInPlayMode = true;
        SliderState.IsInNowTime = false;
        _engine.Runtime.Tick();
        Assert.False(once.button.interactable);

        // Called directly, OnClick runs although the button is not interactable. The button's
        // state is refreshed during a tick, so one comes before each check of it.
        once.OnClick();
        _engine.Runtime.Tick();
        Assert.True(PostLoadCheckRadar.NeedUpdate);
        Assert.True(SliderState.IsInNowTime);
        Assert.True(once.button.interactable);
    }
}

public sealed class RequestSetTests : IDisposable
{
    private readonly EngineHarness _engine = new(HeaderCapture.RefusingAddress());

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Empty_sets_complete_at_once_and_a_refused_connection_still_ends_every_request()
    {
        var layout = new FixedRainLayout(true);
        var finished = new List<string>();
        // With nothing to ask for, each set calls its finish callback inside Send. No frame runs
        // before the assertion, so a set that waited for one would fail.
        new ScreeningDataRequests(new MapData(layout), (_, _) => { }, () => finished.Add("masks")).Send();
        new RainClusterRequests(new ClusterData(layout), (_, _, _) => { }, () => finished.Add("grids")).Send();
        new RegionDataRequests(new RegionData([]), (_, _, _) => { }, () => finished.Add("regions")).Send();
        Assert.Equal(["masks", "grids", "regions"], finished);

        // Two clusters, one with two times and one with none: each cluster counts once.
        var clusters = new ClusterData(layout);
        clusters.Init("a", RainDataStatus.NOTFOUND, "20240601030000", ["20240601025900", "20240601030000"]);
        clusters.Init("b", RainDataStatus.NOTFOUND, "20240601030000", ["20240601030000"]);
        // The only time of b gets its grid before the set is built, which makes b the cluster with
        // nothing left to fetch.
        clusters.AddRain("b", RainDataStatus.SUCCESS, "20240601030000", []);
        var outcomes = new List<(string?, RainDataStatus)>();
        var set = new RainClusterRequests(clusters, (p, s, _) => outcomes.Add((p.TargetTime, s)), () => finished.Add("cluster grids"));
        Assert.Equal(2, set.RequestCount);
        set.Send();
        _engine.RunUntil(() => finished.Contains("cluster grids"), "the grid set");
        Assert.Equal(2, outcomes.Count);
        Assert.All(outcomes, o => Assert.Equal(RainDataStatus.ERROR, o.Item2));
        Assert.False(PAWRConnector.HttpOK);
        Assert.Empty(ApiManager.wwwConnections);
    }

    [Fact]
    public void Retry_resets_the_counts_and_sends_every_region_again()
    {
        var regions = new RegionData([new RadarItem { radarId = "a", clusterId = "a" }, new RadarItem { radarId = "b", clusterId = "b" }]);
        var reported = 0;
        var finished = 0;
        // The callback writes each status into regions, where CountError is read: two refused
        // regions give 2. Both counters run on across Retry, so the second round ends at finished
        // 2 and reported 2 + 2.
        var set = new RegionDataRequests(regions, (c, _, s) => { reported++; regions.AddRegion(c, s); }, () => finished++);
        set.Send();
        _engine.RunUntil(() => finished == 1, "the region set");
        Assert.Equal(2, regions.CountError);

        set.Retry();
        // No frame has run since Retry, so this zero is set by Retry itself, before new replies
        // can raise the count again.
        Assert.Equal(0, regions.CountError);
        _engine.RunUntil(() => finished == 2, "the region set again");
        Assert.Equal(4, reported);
    }
}

public sealed class RetryFallbackTests
{
    [Fact]
    public void A_pending_radar_list_with_nothing_to_resend_falls_back_to_a_new_update_cycle()
    {
        using var engine = new EngineHarness(HeaderCapture.RefusingAddress());
        var scene = SupervisionScene.Build(engine);
        var ran = new List<string>();
        // Recorders stand in for both actions, so the list tells which branch ran. Comparing the
        // whole list also proves that the radar list was not reloaded and that the fallback ran
        // once.
        scene.Api.ReloadRadarList = () => ran.Add("GetRadar");
        scene.Api.RequestDataUpdate = () => ran.Add("NeedUpdate");
        ApiManager.Begin(ApiManager.API_TYPE.RADARS_FOR_RAINAPI);
        ApiManager.Begin(ApiManager.API_TYPE.REGION_DATAS);

        scene.Api.SelectApiAction();
        engine.Advance(0.1);

        // No radar-setting list and no region set are pending to re-send: the fallback fetches again.
        Assert.Equal(["NeedUpdate"], ran);
    }
}
