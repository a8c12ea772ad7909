using Cloud;
using Cloud.Model;
using Core;
using Display;
using Map.Ombrelix;
using Map.Radar;
using Map.Registration;
using Net;
using Ombrelix.Client.Tests.Cloud.Support;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;
using Ombrelix.Maps;
using Ombrelix.Server.Faults;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>
/// The rain update cycles of the app against the reference server, frame by frame with the fake clock: the
/// radar list, the current radar, the markers, the three request sets and the model they fill.
/// </summary>
public sealed class RainCycleTests : IDisposable
{
    private const int Clusters = 5;
    private const int Radars = 6;
    private readonly RainServerTap _tap = new();
    private readonly RecordingRainArea _display = new();
    private int _updates;

    public void Dispose() { }

    private static WeatherController Weather => WeatherController.Instance ?? throw new InvalidOperationException("No weather controller.");

    private static string Reference => RainTime.Format(RainServerTap.Start.UtcDateTime.AddSeconds(-30));

    private async Task<AppHarness> StartAsync(TempFolder folder)
    {
        var app = await AppHarness.StartAsync(folder.Path, configureServices: _tap.Configure);
        // The app's clock reads what the server's does, so that no observation looks overdue.
        app.SetClock(RainServerTap.Start);
        return app;
    }

    /// <summary>Logs in and confirms the zone; the recording display joins the weather controller as soon as it exists.</summary>
    private void LogIn(AppHarness app, RuntimePlatform platform = RuntimePlatform.LinuxPlayer, bool desktop = true)
    {
        app.Launch(platform, desktop: desktop);
        app.LogInThroughThePage();
        app.RunUntil(() => AppHarness.Shown(app.WebView.settingTimezonePanel), "the time-zone panel");
        app.Click(app.WebView.settingTimezonePanel!.GetComponent<App.TimezonePanel>()!.ConfirmButton!);
    }

    private bool Joined()
    {
        if (WeatherController.Instance is not { } w) return false;
        if (!ReferenceEquals(w.cloudScript, _display))
        {
            // The map screen gives the weather controller its own slider and rain area; the recording one replaces them.
            w.Slider = _display;
            w.cloudScript = _display;
            w.UpdateCompleted += () => _updates++;
        }
        return true;
    }

    private void RunUpdates(AppHarness app, int count, string what)
    {
        try { app.RunUntil(() => Joined() && _updates >= count, what, 30); }
        catch (Exception)
        {
            var r = _tap.Requests.ToArray();
            throw new Exception($"updates {_updates} wc {WeatherController.Instance is not null} open {ApiManager.wwwConnections.Count} requests {r.Length}: {string.Join(" ", r.Take(12))} last {string.Join(" ", r.TakeLast(3))} radars {PAWRMapInfo.RegionByPos.Count} need {PostLoadCheckRadar.NeedUpdate} shown {AppHarness.Shown(app.Awake.MapCanvas)} errs {string.Join("|", app.Errors)}");
        }
    }

    [Fact]
    public async Task Desktop_login_fetches_the_radars_stores_the_first_places_markers_and_fills_every_cluster_then_fetches_only_new_times()
    {
        using var folder = new TempFolder();
        await using var app = await StartAsync(folder);
        LogIn(app);
        RunUpdates(app, 1, "the first update");

        // The radar list: registry, stored current radar, markers with the pin over the last one.
        Assert.Equal(Radars, PAWRMapInfo.RegionByPos.Count);
        Assert.Equal(("suita", "kansai"), (app.StoredUserData()!.radarId, app.StoredUserData()!.clusterId));
        var map = TileMap.instance!;
        var radarMarkers = map.markers.WithTag(RegisteredPinManager.RadarTag).ToList();
        Assert.Equal(Radars, radarMarkers.Count);
        var pin = Component.FindFirstObjectByType<DesignMarker>()!;
        Assert.Same(radarMarkers[^1], pin.targetMarker);
        Assert.Equal("suita", PAWRMapInfo.CurrentRadarID);

        // The three sets in order: regions of every cluster, then masks, then grids.
        var requests = _tap.Take("/talvek");
        int Last(string p) => requests.FindLastIndex(r => r.StartsWith(p + "?", StringComparison.Ordinal));
        int First(string p) => requests.FindIndex(r => r.StartsWith(p + "?", StringComparison.Ordinal));
        Assert.Equal(Clusters, requests.Count(r => r.StartsWith("/talvek/appinfo?", StringComparison.Ordinal)));
        Assert.True(Last("/talvek/appinfo") < First("/talvek/data/screening"));
        Assert.True(Last("/talvek/data/screening") < First("/talvek/data"));
        Assert.Equal(Clusters * 91, requests.Count(r => r.StartsWith("/talvek/data?", StringComparison.Ordinal)));
        Assert.All(requests, r => Assert.EndsWith("magnification=SAME", r));
        // Hundreds of requests at once share a bounded pool of kept-alive connections.
        var connections = HttpRequest.ConnectionsOpened(app.Server!.BaseAddress.Authority);
        Assert.InRange(connections, 1, HttpRequest.MaxConnectionsPerHost);

        // Every cluster full; the slider got the common timeline with the latest observation selected.
        foreach (var (cluster, rain) in Weather.Clusters.RainDatas)
        {
            Assert.Equal(RainDataStatus.SUCCESS, Weather.RegionDatas!.GetRegionStatus(cluster));
            Assert.Equal(91, rain.RainDataDict.Count);
            Assert.All(rain.RainDataDict.Values, Assert.NotNull);
            Assert.Equal(Reference, rain.DateTimes![60]);
            Assert.Equal(RainDataStatus.PREDICTION, rain.GetStatus(rain.DateTimes[61]));
            Assert.NotNull(Weather.ScreeningDatas.GetScreening(cluster));
        }
        var (selected, timeline) = _display.Initialised!.Value;
        Assert.Equal(Reference, selected);
        Assert.Equal(Reference, timeline![60]);
        Assert.Equal(RainDataStatus.SUCCESS, PAWRMapInfo.RegionByRainStatus["kobe"]);
        Assert.Equal(Reference, PAWRMapInfo.RegionByObservationTime["tokyo"]);
        Assert.True(ApiManager.ApiStatus[ApiManager.API_TYPE.RAIN_API_AND_DATA]);
        Assert.False(SliderState.StartReloadData);

        // Two minutes later, a reload: the window slides by two, only the two new times and the forecasts
        // (which follow the new observation) are fetched, and the observations still inside keep their grids.
        var kansai = Weather.Clusters.GetRain("kansai")!;
        var keptTime = kansai.DateTimes![10];
        var kept = kansai.GetPayload(keptTime);
        var dropped = kansai.DateTimes[0];
        _tap.Clock.Advance(TimeSpan.FromMinutes(2));
        app.SetClock(app.Now.AddMinutes(2));
        PostLoadCheckRadar.NeedUpdate = true;
        RunUpdates(app, 2, "the second update");

        Assert.Equal(Clusters * 32, Weather.LastGridRequestCount);
        Assert.Equal(Clusters * 32, _tap.Take("/talvek/data?").Count);
        Assert.Same(kept, kansai.GetPayload(keptTime));
        Assert.False(kansai.RainDataDict.ContainsKey(dropped));
        Assert.Equal(91, kansai.RainDataDict.Count);
        Assert.All(kansai.RainDataDict.Values, Assert.NotNull);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task Phone_layout_draws_and_fetches_only_the_current_radars_cluster_on_its_own_timeline()
    {
        using var folder = new TempFolder();
        await using var app = await StartAsync(folder);
        LogIn(app, RuntimePlatform.Android, desktop: false);
        RunUpdates(app, 1, "the first update");

        Assert.Equal(2, TileMap.instance!.markers.WithTag(RegisteredPinManager.RadarTag).Count());
        var requests = _tap.Take("/talvek");
        Assert.Equal(Clusters, requests.Count(r => r.StartsWith("/talvek/appinfo?", StringComparison.Ordinal)));
        var others = requests.Where(r => !r.StartsWith("/talvek/appinfo?", StringComparison.Ordinal)).ToList();
        Assert.Equal(91 + 1, others.Count);
        Assert.All(others, r => Assert.Contains("clusterId=kansai&magnification=TWICE", r));
        Assert.All(Weather.Clusters.RainDatas.Where(kv => kv.Key != "kansai"), kv => Assert.All(kv.Value.RainDataDict.Values, Assert.Null));
        Assert.Equal(Weather.Clusters.GetRain("kansai")!.DateTimes, _display.Initialised!.Value.Timeline);
        // Only the current cluster is shown: the others are hidden.
        Assert.Equal(RainDataStatus.NOTFOUND, _display.RainStatus["tokyo"]);
        Assert.Equal(RainDataStatus.SUCCESS, _display.RainStatus["kansai"]);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task Server_faults_become_statuses_retry_resends_the_regions_cancel_aborts_and_a_later_failure_keeps_old_data()
    {
        using var folder = new TempFolder();
        await using var app = await StartAsync(folder);
        var faults = RainServerTap.Faults(app.Server!);
        faults.Add(new Fault(FaultKind.ServerError, "/talvek/appinfo", "tokyo", 0, 0));
        faults.Add(new Fault(FaultKind.NotFound, "/talvek/appinfo", "saitama", 0, 0));
        faults.Add(new Fault(FaultKind.Stale, null, "nagoya", 0, 10));
        faults.Add(new Fault(FaultKind.ServerError, "/talvek/data", "fukuoka", 0, 0));
        LogIn(app);

        // The first update under the loading display: the failures raise the retry popup.
        app.RunUntil(() => Joined() && app.RetryPopupShown, "the retry popup", 120);
        RunUpdates(app, 1, "the first update");
        var regions = Weather.RegionDatas!;
        Assert.Equal(RainDataStatus.ERROR, regions.GetRegionStatus("tokyo"));
        Assert.Equal(RainDataStatus.NOTFOUND, regions.GetRegionStatus("saitama"));
        Assert.Equal(RainDataStatus.PASSED, regions.GetRegionStatus("nagoya"));
        Assert.Equal(RainDataStatus.SUCCESS, regions.GetRegionStatus("fukuoka"));
        var fukuoka = Weather.Clusters.GetRain("fukuoka")!;
        Assert.All(fukuoka.RainDataStatusDict.Values, s => Assert.Equal(RainDataStatus.ERROR, s));
        Assert.All(Weather.Clusters.GetRain("kansai")!.RainDataDict.Values, Assert.NotNull);
        Assert.Equal(RainDataStatus.ERROR, PAWRMapInfo.RegionByRainStatus["tokyo"]);
        Assert.Equal(RainDataStatus.PASSED, PAWRMapInfo.RegionByRainStatus["nagoya"]);

        // Retry re-sends the region set of every cluster; with tokyo mended it succeeds.
        faults.Clear();
        _tap.Take();
        var popup = Component.FindFirstObjectByType<PopupController.View.PopupRetryConnection>()!;
        app.Click(popup.btnOK!);
        RunUpdates(app, 2, "the update Retry started");
        Assert.Equal(Clusters, _tap.Take("/talvek/appinfo?").Count);
        Assert.Equal(RainDataStatus.SUCCESS, regions.GetRegionStatus("tokyo"));
        Assert.Equal(RainDataStatus.SUCCESS, regions.GetRegionStatus("fukuoka"));
        Assert.All(fukuoka.RainDataDict.Values, Assert.NotNull);

        // A cluster whose region fails after it had data keeps it, marked old; the grids are not asked again.
        faults.Add(new Fault(FaultKind.ServerError, "/talvek/appinfo", "kansai", 0, 0));
        var kansai = Weather.Clusters.GetRain("kansai")!;
        var observation = kansai.DateTimes![30];
        var grid = kansai.GetPayload(observation);
        PostLoadCheckRadar.NeedUpdate = true;
        RunUpdates(app, 3, "the update with kansai failing");
        Assert.Equal(RainDataStatus.OLD, regions.GetRegionStatus("kansai"));
        Assert.Equal(RainDataStatus.OLD, kansai.GetStatus(observation));
        Assert.Same(grid, kansai.GetPayload(observation));
        Assert.Equal(RainDataStatus.OLD, _display.RainStatus["kansai"]);

        // Cancel while the regions are on their way aborts them; nothing is left open, nothing escapes.
        faults.Add(new Fault(FaultKind.Slow, "/talvek/appinfo", null, 20_000, 0));
        PostLoadCheckRadar.NeedUpdate = true;
        app.RunUntil(() => ApiManager.wwwConnections.Count > 0, "the slow region requests");
        EventManager.EventBus.Instance.FireEvent(EventManager.Model.EventBusType.FORCE_CLOSE_CONNECTION);
        // The aborted requests end on the thread pool, which a busy machine may keep for longer than a few frames.
        app.RunUntil(() => ApiManager.wwwConnections.Count == 0, "the aborted region requests to end", seconds: 10);
        app.Frames(3);
        Assert.Empty(ApiManager.wwwConnections);
        Assert.True(PAWRConnector.HttpOK);
        Assert.Empty(app.Errors);
    }
}
