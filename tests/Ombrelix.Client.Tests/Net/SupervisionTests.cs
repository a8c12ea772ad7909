/*
 * Covers how failed API calls bring up the retry popup, and what Retry, Cancel and a forced close
 * then do. Each test builds a SupervisionScene on its own EngineHarness, starts requests or marks
 * calls as pending, and ticks fake time so that the scene can react. Begin lowers a type's flag in
 * ApiStatus and Done raises it again once no owner is left waiting. PAWRConnector.HttpOK carries a
 * failure from the network code to the scene, and Retry and Cancel raise it again.
 */
using Interface.RetryConnection;
using EventManager;
using EventManager.Model;
using Map.Ombrelix;
using Net;
using Ombrelix.Client.Tests.Net.Support;
using static Net.ApiManager;

namespace Ombrelix.Client.Tests.Net;

public sealed class SupervisionTests(NetServerFixture server) : IClassFixture<NetServerFixture>, IAsyncLifetime
{
    public Task InitializeAsync() => server.ClearFaultsAsync();

    public Task DisposeAsync() => server.ClearFaultsAsync();

    /// <summary>
    /// Each callback adds its own word, so the list shows which one ran and how often. The cluster
    /// becomes part of the address, which lets a test send requests that differ.
    /// </summary>
    private static OmbrelixRequest Region(EngineHarness engine, string token, List<string> errors, string cluster = "c1")
        => new($"{engine.Api}/talvek/appinfo?clusterId={cluster}&magnification=TWICE", "GET", token,
            _ => errors.Add("text"), (_, _) => errors.Add("error"), (_, _) => errors.Add("notfound"));

    [Fact]
    public async Task Several_failures_under_a_loading_display_show_one_retry_popup()
    {
        await server.FaultAsync("ServerError", "/talvek");
        using var engine = new EngineHarness(server.BaseAddress);
        var scene = SupervisionScene.Build(engine);
        var outcomes = new List<string>();

        scene.Loading.ShowLoading();
        for (var i = 0; i < 3; i++) Region(engine, server.Token, outcomes, "c" + i).Send();
        engine.RunUntil(() => outcomes.Count == 3, "three failures");
        // Another second of frames gives a second popup time to appear, so that the count of one
        // below means something.
        engine.Advance(1);

        Assert.Equal(["error", "error", "error"], outcomes);
        Assert.True(scene.RetryPopupShown);
        Assert.Equal(1, scene.RetryShown.Shown);
    }

    [Fact]
    public void No_popup_without_a_loading_display()
    {
        using var engine = new EngineHarness(HeaderCapture.RefusingAddress());
        var scene = SupervisionScene.Build(engine);

        new PAWRConnector().GetDataAsync(engine.Api + "/api/version/info", _ => { });
        engine.RunUntil(() => !PAWRConnector.HttpOK, "the failure");
        engine.Advance(1);
        Assert.False(scene.RetryPopupShown);

        // HttpOK is still down from the earlier failure, so the popup follows as soon as the
        // display is shown, without a new request.
        scene.Loading.ShowLoading();
        engine.Advance(0.1);
        Assert.True(scene.RetryPopupShown);
    }

    [Fact]
    public async Task Retry_after_the_server_is_back_completes_the_pending_call_and_raises_its_flag()
    {
        await server.FaultAsync("ServerError", "/api/myPoints");
        using var engine = new EngineHarness(server.BaseAddress, server.Token);
        var scene = SupervisionScene.Build(engine);
        string? points = null;
        var connector = new PAWRConnector();
        // Serves as both the first call and the retry. A failure skips the continuation, so the
        // flag stays down and the loading display stays up, which is how Retry finds the call
        // still pending.
        void LoadPoints()
        {
            Begin(API_TYPE.POINT);
            connector.GetDataAsync(engine.Api + "/api/myPoints", server.Token, text =>
            {
                points = text;
                Done(API_TYPE.POINT);
                scene.Loading.HideLoading(false);
            });
        }
        scene.Api.SetHandler(API_TYPE.POINT, LoadPoints);

        scene.Loading.ShowLoading();
        LoadPoints();
        engine.RunUntil(() => scene.RetryPopupShown, "the retry popup");
        Assert.False(ApiStatus[API_TYPE.POINT]);

        // The fault has to go before the click, or the resent call would fail as well.
        await server.ClearFaultsAsync();
        scene.RetryPopup.OnClickRetryBtn();
        Assert.False(scene.RetryPopupShown);
        Assert.True(PAWRConnector.HttpOK);
        engine.RunUntil(() => ApiStatus[API_TYPE.POINT], "the retried call");

        using var reply = System.Text.Json.JsonDocument.Parse(points!);
        // Either success code will do, as the user's list of points may hold data (2001) or be
        // empty (2002).
        Assert.Contains(reply.RootElement.GetProperty("statusCode").GetString(), new[] { "2001", "2002" });
        Assert.False(scene.Loading.IsLoadingShown);
        engine.Advance(1);
        Assert.Equal(1, scene.RetryShown.Shown);
    }

    [Fact]
    public async Task Cancel_aborts_the_open_requests_and_resets_all_but_the_main_flags()
    {
        // The two region requests hang while the version call fails. That failure brings up the
        // popup with the other two still open, so Cancel has something to abort.
        await server.FaultAsync("Slow", "/talvek", delayMilliseconds: 60_000);
        await server.FaultAsync("ServerError", "/api/version");
        using var engine = new EngineHarness(server.BaseAddress);
        var scene = SupervisionScene.Build(engine);
        var outcomes = new List<string>();
        Begin(API_TYPE.RADAR);
        Begin(API_TYPE.RAIN_API_AND_DATA);
        Begin(API_TYPE.POINT);
        Begin(API_TYPE.ALERT_SETTING);

        scene.Loading.ShowLoading();
        Region(engine, server.Token, outcomes).Send();
        Region(engine, server.Token, outcomes).Send();
        new PAWRConnector().GetDataAsync(engine.Api + "/api/version/info", _ => { });
        engine.RunUntil(() => scene.RetryPopupShown, "the retry popup");
        Assert.Equal(2, ApiManager.wwwConnections.Count);

        scene.RetryPopup.OnClickCancelBtn();

        // The aborted requests report through their error callbacks within the click itself; no
        // frame is ticked in between.
        Assert.Equal(["error", "error"], outcomes);
        Assert.Empty(ApiManager.wwwConnections);
        Assert.True(PAWRConnector.HttpOK);
        Assert.False(scene.RetryPopupShown);
        Assert.False(scene.Loading.IsLoadingShown);
        Assert.Equal(1, scene.ReloadingEnded);
        // These two stay pending because the loading display's main check waits for them, whereas
        // POINT is raised although no answer came.
        Assert.False(ApiStatus[API_TYPE.RADAR]);
        Assert.False(ApiStatus[API_TYPE.RAIN_API_AND_DATA]);
        Assert.True(ApiStatus[API_TYPE.POINT]);
        Assert.False(ApiManager.AlertCancel);

        // The aborted requests stay over: nothing arrives later to lower the flag again.
        engine.Advance(2);
        Assert.True(PAWRConnector.HttpOK);
        Assert.Equal(2, outcomes.Count);
    }

    [Fact]
    public async Task A_forced_close_from_the_event_bus_takes_the_cancel_path()
    {
        await server.FaultAsync("Slow", "/talvek", delayMilliseconds: 60_000);
        using var engine = new EngineHarness(server.BaseAddress);
        var scene = SupervisionScene.Build(engine);
        var outcomes = new List<string>();
        Region(engine, server.Token, outcomes).Send();
        // A few frames get the request under way, and the slow reply keeps it open for the event
        // to abort.
        engine.Advance(0.3);

        // Takes effect before FireEvent returns, and needs neither the popup nor a loading
        // display.
        EventBus.Instance.FireEvent(EventBusType.FORCE_CLOSE_CONNECTION);

        Assert.Equal(["error"], outcomes);
        Assert.Empty(ApiManager.wwwConnections);
        Assert.True(PAWRConnector.HttpOK);
        Assert.Equal(1, scene.ReloadingEnded);
    }

    /// <summary>
    /// Each row lists the pending calls and the handlers expected, in order. CHECK_UPDATE and
    /// AUTH_API share a handler name, which runs once for each. RADAR alone reloads the radar list,
    /// but beside POINT only RetryPoint runs. RAIN_API_AND_DATA with UPDATE asks for one data
    /// update, not two.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("CHECK_UPDATE AUTH_API", "RetryCheckFirstUse RetryCheckFirstUse")]
    [InlineData("RADAR", "GetRadar")]
    [InlineData("RADAR POINT", "RetryPoint")]
    [InlineData("RAIN_API_AND_DATA UPDATE", "NeedUpdate")]
    [InlineData("RADARS_FOR_RAINAPI", "RetryRadarSettingGetList")]
    [InlineData("ALERT_POINT RENAME_RADAR", "")]
    public void Retry_runs_the_handler_of_every_pending_call(string cleared, string expected)
    {
        using var engine = new EngineHarness(HeaderCapture.RefusingAddress());
        var scene = SupervisionScene.Build(engine);
        var ran = new List<string>();
        // Each handler is replaced by one that records its MethodDict name, so the test sees which
        // method a type leads to without sending anything.
        foreach (var (type, name) in scene.Api.MethodDict) scene.Api.SetHandler(type, () => ran.Add(name));
        // A type whose handler is null has nothing to run, and Retry has to pass over it without
        // failing.
        scene.Api.SetHandler(API_TYPE.ALERT_POINT, null);
        scene.Api.SetHandler(API_TYPE.RENAME_RADAR, null);
        scene.Api.RadarSettingGetListRetry = new CountingRetry(() => ran.Add("RetryRadarSettingGetList"));
        scene.Api.ReloadRadarList = () => ran.Add("GetRadar");
        scene.Api.RequestDataUpdate = () => ran.Add("NeedUpdate");
        foreach (var name in cleared.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Begin(Enum.Parse<API_TYPE>(name));
        // Set as after a failure, so that the check below proves that Retry raises it, even in the
        // row with nothing pending.
        PAWRConnector.HttpOK = false;

        scene.Api.SelectApiAction();
        engine.Advance(0.1);

        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), ran);
        Assert.True(PAWRConnector.HttpOK);
        Assert.True(scene.Loading.IsLoadingShown);
    }

    [Fact]
    public void Retry_resends_exactly_the_calls_that_failed_each_once_whoever_else_shares_their_type()
    {
        using var engine = new EngineHarness(HeaderCapture.RefusingAddress());
        var scene = SupervisionScene.Build(engine);
        var sent = new List<string>();
        // A call only notes its name when it is resent; it counts as answered when the test calls
        // Done for it.
        RetryableCall Call(string name) => new(name, () => sent.Add(name));
        var pins = Call("map pins");
        var places = Call("places list");
        var update = Call("rain update");
        scene.Api.SetHandler(API_TYPE.POINT, () => sent.Add("standing points handler"));

        // Two owners of the points call: the pins' load fails, the places list's is answered.
        Begin(API_TYPE.POINT, pins);
        Begin(API_TYPE.POINT, places);
        Done(API_TYPE.POINT, places);
        // One answered owner is not enough: the flag stays down while the pins are still pending.
        Assert.False(ApiStatus[API_TYPE.POINT]);
        // An update failed in the background: pending under its type and kept as failed, sent once.
        Begin(API_TYPE.REGION_DATAS, update);
        scene.Api.ReportFailure(update);

        scene.Api.SelectApiAction();
        engine.Advance(0.1);
        // The order counts too: the reported rain update goes before the pins, although they were
        // begun first. The answered places list is not resent, and the standing handler stays
        // silent because the pending call brought its own action.
        Assert.Equal(["rain update", "map pins"], sent);
        Assert.Empty(scene.Api.FailedCalls);

        // Answered at last: the flag rises, and a later Retry has nothing of it to send.
        Done(API_TYPE.POINT, pins);
        Done(API_TYPE.REGION_DATAS, update);
        Assert.True(ApiStatus[API_TYPE.POINT]);
        sent.Clear();
        // With nothing pending or failed, the standing points handler must not run either.
        scene.Api.SelectApiAction();
        engine.Advance(0.1);
        Assert.Empty(sent);
    }

    [Fact]
    public void A_call_failed_in_the_background_offers_the_popup_without_a_loading_display_and_its_success_closes_it()
    {
        using var engine = new EngineHarness(HeaderCapture.RefusingAddress());
        var scene = SupervisionScene.Build(engine);
        var update = new RetryableCall("rain update", () => { });

        // Reporting the call is enough to offer the popup, with no Begin and no loading display,
        // unlike a failure known only through HttpOK.
        scene.Api.ReportFailure(update);
        engine.Advance(0.1);
        Assert.False(scene.Loading.IsLoadingShown);
        Assert.True(scene.RetryPopupShown);

        scene.Api.Resolved(update);
        // The popup closes within Resolved itself; the half second that follows shows that it does
        // not open again.
        Assert.False(scene.RetryPopupShown);
        engine.Advance(0.5);
        Assert.False(scene.RetryPopupShown);
    }

    [Fact]
    public void The_main_check_keeps_the_loading_display_until_the_radar_list_and_first_update_are_done()
    {
        using var engine = new EngineHarness(HeaderCapture.RefusingAddress());
        var scene = SupervisionScene.Build(engine);
        Begin(API_TYPE.RADAR);
        Begin(API_TYPE.RAIN_API_AND_DATA);
        scene.Loading.ShowLoading();

        // With true, the display hides only when RADAR and RAIN_API_AND_DATA are both done. The
        // request is not remembered: after each Done the caller has to ask again, and the third
        // attempt succeeds.
        scene.Loading.HideLoading(true);
        Assert.True(scene.Loading.IsLoadingShown);
        Done(API_TYPE.RADAR);
        scene.Loading.HideLoading(true);
        Assert.True(scene.Loading.IsLoadingShown);
        Done(API_TYPE.RAIN_API_AND_DATA);
        scene.Loading.HideLoading(true);
        Assert.False(scene.Loading.IsLoadingShown);
    }

    /// <summary>
    /// Wraps an action as an IRetryConnection, the form RadarSettingGetListRetry takes, so that its
    /// run is recorded in the same list as the handlers.
    /// </summary>
    private sealed class CountingRetry(Action retry) : Interface.RetryConnection.IRetryConnection
    {
        public void Retry() => retry();
    }
}
