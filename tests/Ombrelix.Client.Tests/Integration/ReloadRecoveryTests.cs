using Cloud;
using Cloud.Model;
using Display;
using Map.Ombrelix;
using Net;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Server.Faults;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>
/// Reloads that fail in the background, against the reference server's fault switch: the retry popup is offered
/// although no loading display is up, Retry sends the update again, and once the server is good the next
/// automatic reload brings current data without a click. A stalled server is timed out on the app's clock.
/// </summary>
public sealed class ReloadRecoveryTests
{
    private readonly RainServerTap _tap = new();
    private int _updates;

    private static WeatherController Weather => WeatherController.Instance ?? throw new InvalidOperationException("No weather controller.");

    private async Task<AppHarness> LoggedInAsync(TempFolder folder)
    {
        var app = await AppHarness.StartAsync(folder.Path, configureServices: _tap.Configure);
        app.SetClock(RainServerTap.Start);
        app.Launch();
        app.LogInToTheMainScreens();
        Weather.UpdateCompleted += () => _updates++;
        return app;
    }

    private string Current => _tap.LatestObservation;

    private void NextMinute(AppHarness app)
    {
        _tap.Clock.Advance(TimeSpan.FromMinutes(1));
        app.SetClock(app.Now.AddMinutes(1));
    }

    private bool ShowsCurrentData(AppHarness app)
        => !app.RetryPopupShown && Weather.LastFailureCount == 0 && Weather.Clusters.GetLatestObservationTime() == Current
           && Weather.Clusters.RainDatas.Values.All(r => r.GetPayload(Current) is not null);

    private static Button Retry => Component.FindFirstObjectByType<PopupController.View.PopupRetryConnection>()!.btnOK!;

    [Fact]
    public async Task A_failed_manual_reload_offers_Retry_which_sends_the_update_again()
    {
        using var folder = new TempFolder();
        await using var app = await LoggedInAsync(folder);
        app.Runtime.MakeCurrent(); // the harness was built in an async method
        var faults = RainServerTap.Faults(app.Server!);
        var buttons = Component.FindFirstObjectByType<RadarButtonsView>()!;

        faults.Add(new Fault(FaultKind.ServerError, "/talvek/appinfo", null, 0, 0));
        NextMinute(app);
        var updates = _updates;
        app.Click(buttons.Reload);
        app.RunUntil(() => _updates > updates && app.RetryPopupShown, "the retry popup after the failed reload");
        Assert.False(app.LoadingShown);
        Assert.All(Weather.RegionDatas!.Regions.Values, s => Assert.Equal(RainDataStatus.OLD, s));
        Assert.Equal(ConnectionFailure.ServerError, PAWRConnector.LastFailure);

        faults.Clear();
        app.Click(Retry);
        app.RunUntil(() => ShowsCurrentData(app), "current data after Retry");
        Assert.True(ApiManager.ApiStatus[ApiManager.API_TYPE.REGION_DATAS]);
        Assert.False(app.LoadingShown);
    }

    [Fact]
    public async Task After_a_failed_automatic_reload_the_next_one_brings_current_data_without_a_click()
    {
        using var folder = new TempFolder();
        await using var app = await LoggedInAsync(folder);
        app.Runtime.MakeCurrent(); // the harness was built in an async method
        var faults = RainServerTap.Faults(app.Server!);
        var buttons = Component.FindFirstObjectByType<RadarButtonsView>()!;
        app.Click(buttons.AutoReload);
        Assert.True(buttons.AutoReloadSwitch.IsAutoUpdate);

        faults.Add(new Fault(FaultKind.ServerError, "/talvek/data", "kansai", 0, 0));
        NextMinute(app);
        app.RunUntil(() => app.RetryPopupShown, "the retry popup after a failed automatic reload");
        Assert.True(Weather.LastFailureCount > 0);

        // The server mends and observes again; nobody clicks.
        faults.Clear();
        NextMinute(app);
        app.RunUntil(() => ShowsCurrentData(app), "current data from the next automatic reload", 60);
        Assert.True(buttons.AutoReloadSwitch.IsAutoUpdate);
    }

    [Fact]
    public async Task A_stalled_grid_request_times_out_on_the_app_clock_and_is_offered_again()
    {
        using var folder = new TempFolder();
        await using var app = await LoggedInAsync(folder);
        app.Runtime.MakeCurrent(); // the harness was built in an async method
        var faults = RainServerTap.Faults(app.Server!);

        faults.Add(new Fault(FaultKind.Slow, "/talvek/data", "kansai", 60_000, 0));
        NextMinute(app);
        var updates = _updates;
        PostLoadCheckRadar.NeedUpdate = true;
        // The mask and then the grids of kansai stall; each is given up 15 s later on the app's clock, long before
        // the server would answer.
        bool Stalled() => ApiManager.wwwConnections.Any(r => r.Url.Contains("clusterId=kansai", StringComparison.Ordinal));
        var jumps = 0;
        app.RunUntil(() =>
        {
            if (Stalled())
            {
                Assert.True(SliderState.StartReloadData);
                app.SetClock(app.Now.AddSeconds(ReplyLimits.TimeoutSeconds + 1));
                jumps++;
                // The outcomes reach the app a few frames later.
                app.Frames(10);
            }
            return _updates > updates && app.RetryPopupShown;
        }, "the update ended by the time-outs");
        Assert.InRange(jumps, 1, 4);
        Assert.False(SliderState.StartReloadData);
        Assert.Equal(ConnectionFailure.TimedOut, PAWRConnector.LastFailure);
        Assert.Empty(ApiManager.wwwConnections);

        faults.Clear();
        app.Click(Retry);
        app.RunUntil(() => ShowsCurrentData(app), "current data after Retry");
    }
}
