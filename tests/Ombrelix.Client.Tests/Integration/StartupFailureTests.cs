using Core.Config;
using Microsoft.Extensions.DependencyInjection;
using Net;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Server.Faults;

namespace Ombrelix.Client.Tests.Integration;

public sealed class StartupFailureTests
{
    [Fact]
    public async Task A_server_gone_at_start_up_offers_one_retry_and_Retry_completes_when_it_is_back()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        await app.StopServerAsync();
        app.Launch();

        app.RunUntil(() => app.RetryPopupShown, "the retry popup");
        var popups = Component.FindObjectsByType<PopupController.View.PopupRetryConnection>();
        Assert.Single(popups);
        app.Frames(20);
        Assert.True(app.RetryPopupShown);
        Assert.False(ApiManager.ApiStatus[ApiManager.API_TYPE.CHECK_UPDATE]);
        Assert.False(app.OnServiceInteraction);

        await app.StartServerAsync(AppHarness.Settings());
        var retry = popups[0].btnOK!;
        app.Click(retry);
        app.RunUntil(() => app.OnServiceInteraction, "the service-interaction screen after Retry");
        Assert.False(app.RetryPopupShown);
        Assert.True(ApiManager.ApiStatus[ApiManager.API_TYPE.CHECK_UPDATE]);
    }

    [Fact]
    public async Task Cancel_in_the_retry_popup_closes_it_and_hides_the_loading_display()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        await app.StopServerAsync();
        app.Launch();
        app.RunUntil(() => app.RetryPopupShown, "the retry popup");

        var popup = Component.FindFirstObjectByType<PopupController.View.PopupRetryConnection>()!;
        app.Click(popup.btnCancel!);
        app.Frames(5);
        Assert.False(app.RetryPopupShown);
        Assert.False(LoadingBehaviour.Instance!.IsLoadingShown);
        Assert.True(PAWRConnector.HttpOK);
        Assert.Empty(ApiManager.wwwConnections);
    }

    [Fact]
    public async Task A_login_page_that_fails_on_the_server_offers_Retry_saying_so_and_Retry_opens_it_once_it_answers()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        var faults = app.Server!.Services.GetRequiredService<FaultState>();
        faults.Add(new Fault(FaultKind.ServerError, "/account/login", null, 0, 0));
        app.Launch();
        app.RunUntil(() => app.OnServiceInteraction, "the service-interaction screen");
        app.Click(app.ButtonNamed(app.Awake.ServiceInteractionCanvas!, "English"));

        app.RunUntil(() => app.RetryPopupShown, "the retry popup");
        var popup = Component.FindFirstObjectByType<PopupController.View.PopupRetryConnection>()!;
        Assert.Equal(ConnectionFailure.ServerError, popup.Failure);

        faults.Clear();
        app.Click(popup.btnOK!);
        app.RunUntil(() => app.WebView?.WebView is { IsVisible: true } o && o.View.Fields.ContainsKey("userName"), "the login page after Retry");
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData(RuntimePlatform.WindowsPlayer, "Versions:Platforms:Windows:AllowLastestVersion")]
    [InlineData(RuntimePlatform.LinuxPlayer, "Versions:Platforms:Linux:AllowLastestVersion")]
    public async Task An_allowed_version_above_ours_shows_the_update_dialog_and_nothing_else(RuntimePlatform platform, string setting)
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path, AppHarness.Settings((setting, "1.5"),
            ("Versions:Platforms:Linux:UpdateUrl", "https://example.org/ombrelix/update"),
            ("Versions:Platforms:Windows:UpdateUrl", "https://example.org/ombrelix/update")));
        app.Launch(platform);

        app.RunUntil(() => app.Shown("UpdateDialog"), "the update dialog");
        app.Frames(10);
        Assert.False(AppHarness.Shown(app.Awake.ServiceInteractionCanvas));
        Assert.False(AppHarness.Shown(app.Awake.MapCanvas));
        var content = app.Awake.UpdateDialog!.GetComponentsInChildren<Text>().First(t => t.name == "Content");
        Assert.False(string.IsNullOrWhiteSpace(content.text));
        Assert.Equal("English", Core.CurrentUserData.language);

        app.Click(app.ButtonNamed(app.Awake.UpdateDialog, "UpdateButton"));
        Assert.Contains(new Uri("https://example.org/ombrelix/update"), app.OpenedLinks);
        Assert.True(AppHarness.Shown(app.Awake.UpdateDialog));
    }
}
