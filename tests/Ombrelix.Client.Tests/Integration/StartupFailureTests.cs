using Core.Config;
using Net;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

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
    public async Task A_language_choice_hides_the_service_screen_and_a_login_page_that_fails_brings_it_back_for_Cancel()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        app.Launch();
        app.RunUntil(() => app.OnServiceInteraction, "the service-interaction screen");
        var service = app.Awake.ServiceInteractionCanvas!;
        await app.StopServerAsync();

        app.Click(app.ButtonNamed(service, "English"));
        Assert.False(AppHarness.Shown(service));
        app.RunUntil(() => app.RetryPopupShown, "the retry popup for the login page");
        Assert.True(AppHarness.Shown(service));

        var popup = Component.FindFirstObjectByType<PopupController.View.PopupRetryConnection>()!;
        app.Click(popup.btnCancel!);
        app.Frames(3);
        Assert.False(app.RetryPopupShown);
        Assert.True(AppHarness.Shown(service));
        Assert.True(app.ButtonNamed(service, "English").interactable);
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
