using Map;
using Map.Ombrelix;
using Microsoft.Extensions.DependencyInjection;
using Net;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;
using Ombrelix.Server.Faults;
using PopupController.View;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>The coordinate search against a server whose web API fails, in the real app after login.</summary>
public sealed class SearchRetryTests
{
    private static MapScreenView MapView(AppHarness app) => app.Awake.MapCanvas!.GetComponent<MapScreenView>()!;

    private static PopupRetryConnection RetryPopup => Component.FindFirstObjectByType<PopupRetryConnection>()!;

    /// <summary>
    /// Searches as when no radar position is known yet: the search then asks the web API for the radars (the
    /// exact-region call), which is the call these tests make fail.
    /// </summary>
    private static void Search(AppHarness app, string lat, string lon)
    {
        var map = MapView(app);
        if (!map.Search.gameObject.activeSelf) app.Click(map.Buttons.Search);
        map.Search.Latitude.text = lat;
        map.Search.Longitude.text = lon;
        app.RunUntil(() => map.Search.SearchButton.interactable, "the search button");
        global::Display.PAWRMapInfo.Clear();
        app.Click(map.Search.SearchButton);
    }

    [Fact]
    public async Task A_retry_over_the_main_screens_never_walks_the_start_up_again_even_with_its_version_check_pending()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        var faults = app.Server!.Services.GetRequiredService<FaultState>();
        app.Launch();
        app.LogInToTheMainScreens();
        // As a version reply left pending leaves it (the flag down, so that Retry would run the start-up check).
        ApiManager.Begin(ApiManager.API_TYPE.CHECK_UPDATE);
        // The stored record is gone (a save the key store refused keeps the session in memory only).
        File.Delete(Path.Combine(app.AppDataFolder, global::Core.UserDataStore.FileName));

        // Later a search fails over the main screens and the user retries it.
        faults.Add(new Fault(FaultKind.ServerError, "/api", null, 0, 0));
        Search(app, "34.7", "135.5");
        app.RunUntil(() => app.RetryPopupShown, "the retry popup of the search");
        faults.Clear();
        app.Click(RetryPopup.btnOK!);
        app.RunUntil(() => ApiManager.ApiStatus[ApiManager.API_TYPE.RESERTCH_POINT] && !app.LoadingShown, "the search to finish");
        app.Frames(30);
        Assert.True(app.OnMainScreens, "the main screens stay");
        Assert.False(AppHarness.Shown(app.Awake.ServiceInteractionCanvas));
        Assert.Null(app.WebView.WebView);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task Retry_after_a_failed_search_sends_it_again_and_finishes_it_once_the_server_answers()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.LoggedInAsync(folder.Path);
        var faults = app.Server!.Services.GetRequiredService<FaultState>();
        faults.Add(new Fault(FaultKind.ServerError, "/api", null, 0, 0));

        Search(app, "34.7", "135.5");
        app.RunUntil(() => app.RetryPopupShown, "the retry popup");
        Assert.Equal(ConnectionFailure.ServerError, RetryPopup.Failure);
        Assert.Equal("The server could not handle the request. Try again later.", RetryPopup.Message!.text);
        Assert.False(ApiManager.ApiStatus[ApiManager.API_TYPE.RESERTCH_POINT]);

        // Retry while the fault is still on: the call goes out again and fails again.
        app.Click(RetryPopup.btnOK!);
        Assert.False(app.RetryPopupShown);
        app.RunUntil(() => app.RetryPopupShown, "the retry popup after the repeated call");

        faults.Clear();
        app.Click(RetryPopup.btnOK!);
        var map = MapView(app).Map;
        app.RunUntil(() => !LoadingBehaviour.Instance!.IsLoadingShown, "the search to finish");
        // The found place is looked up (its address) before the map moves there.
        app.RunUntil(() => Math.Abs(map.latitude - 34.7) < 0.001 && Math.Abs(map.longitude - 135.5) < 0.001, "the map at the searched place");
        Assert.False(app.RetryPopupShown);
        Assert.True(ApiManager.ApiStatus[ApiManager.API_TYPE.RESERTCH_POINT]);
        Assert.Equal((34.7, 135.5), (Math.Round(map.latitude, 3), Math.Round(map.longitude, 3)));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task The_retry_popup_says_no_connection_when_the_server_is_gone_and_speaks_the_users_language()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.LoggedInAsync(folder.Path);
        await app.StopServerAsync();

        Search(app, "34.7", "135.5");
        app.RunUntil(() => app.RetryPopupShown, "the retry popup");
        Assert.Equal(ConnectionFailure.NoConnection, RetryPopup.Failure);
        Assert.Equal("Could not connect to the server. Check your connection and try again.", RetryPopup.Message!.text);

        Core.CurrentUserData.language = Core.Config.Const.JAPANESE;
        app.Frames(2);
        Assert.Equal("サーバーに接続できませんでした。通信環境をご確認のうえ、再試行してください。", RetryPopup.Message.text);
        RetryPopup.ShowFailure(ConnectionFailure.TimedOut);
        Assert.Equal("サーバーからの応答がありませんでした。しばらくしてから再試行してください。", RetryPopup.Message.text);
        Core.CurrentUserData.language = Core.Config.Const.ENGLISH;
        app.Frames(2);
        Assert.Equal("The server took too long to answer. Try again in a moment.", RetryPopup.Message.text);
    }
}
