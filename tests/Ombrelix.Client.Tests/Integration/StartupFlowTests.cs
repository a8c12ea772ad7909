/*
 * Drives the app through AppHarness and checks three places after each step: the screens shown,
 * the static CurrentUserData and the data stored in the folder. Each test makes its own folder and
 * harness, launches, then alternates an action such as Click or GoTo with RunUntil or Frames,
 * because screens and server answers need frames to arrive before an assert can read them.
 * Launching twice on one harness plays a restart, since the folder stays the same. The login and
 * logout tests share one helper that closes the login card and checks the way back.
 */
using Core;
using Core.Config;
using Net;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;
using Web.HowTo;
using Ui;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>The app from a fresh data folder to the main screens, and back, against the real server.</summary>
public sealed class StartupFlowTests
{
    [Fact]
    public async Task First_login_keeps_the_token_confirms_a_zone_and_shows_the_how_to_pages_once()
    {
        // Declared before the app, so it is disposed after it: the app shuts down while its data
        // folder still exists.
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        app.Launch();

        app.LogInThroughThePage();
        app.RunUntil(() => AppHarness.Shown(app.WebView.settingTimezonePanel), "the time-zone panel");
        Assert.Null(app.WebView.WebView);
        Assert.False(AppHarness.Shown(app.WebView.webViewGO));
        // The token is held as a whole cookie pair, name and value. The prefix has 15 characters,
        // so the next check asks for at least 36 in all and a bare name fails.
        Assert.StartsWith("X-Talvek-Token=", CurrentUserData.token);
        Assert.True(CurrentUserData.token!.Length > "X-Talvek-Token=".Length + 20);
        Assert.Equal(Const.DEFAULT_TIMEZONE_ID, CurrentUserData.timezoneId);
        // The token is already on disk before a zone is confirmed, so leaving the app at this
        // panel does not lose the login.
        Assert.Equal(CurrentUserData.token, app.StoredUserData()!.token);

        var panel = app.WebView.settingTimezonePanel!.GetComponent<App.TimezonePanel>()!;
        // A zone other than the default, so the asserts below can tell a confirmed choice from an
        // untouched default.
        panel.Select(Const.JAPAN_TIMEZONE_ID);
        app.Click(panel.ConfirmButton!);
        app.RunUntil(() => app.OnMainScreens, "the main screens");
        Assert.True(AppHarness.Shown(app.WebView.HowToUseGO));
        Assert.Equal(0, app.WebView.HowToUseGO!.GetComponentInChildren<HowToUseController>()!.Index);
        // Confirming has to write the zone twice, to the settings and to the user data file.
        Assert.Equal(Const.JAPAN_TIMEZONE_ID, StoredSettings.GetInt(StoredSettingKeys.TIMEZONE_INDEX));
        Assert.Equal(Const.JAPAN_TIMEZONE_ID, app.StoredUserData()!.timezoneId);
        Assert.Equal("English", app.StoredUserData()!.language);
        var token = CurrentUserData.token;

        // Started again on the same data folder: the stored token is checked and the main screens open at once.
        app.Launch();
        app.RunUntil(() => app.OnMainScreens, "the main screens after a restart");
        Assert.False(AppHarness.Shown(app.Awake.ServiceInteractionCanvas));
        Assert.False(AppHarness.Shown(app.WebView.HowToUseGO));
        Assert.Equal(token, CurrentUserData.token);
        Assert.Equal(Const.JAPAN_TIMEZONE_ID, CurrentUserData.timezoneId);
        Assert.True(ApiManager.ApiStatus[ApiManager.API_TYPE.AUTH_API]);
        Assert.True(ApiManager.ApiStatus[ApiManager.API_TYPE.CHECK_UPDATE]);
    }

    [Fact]
    public async Task A_refused_token_leads_to_the_service_interaction_screen_and_keeps_the_file()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        // It has the cookie name of a real token, so the refusal turns on the unknown session and
        // not on the form of the text.
        const string refused = "X-Talvek-Token=not-a-session-of-this-server-aaaaaaaaaaaaaaaa";
        // Zone 40 is neither the default nor the Japan index, so reading 40 back shows that the
        // file was not rewritten with defaults.
        app.SeedUserData(new Core.UserData { token = refused, language = "English", timezoneId = 40 });

        app.Launch();
        // AUTH_API becomes true although the token is refused, so the flag means that the check
        // has finished, not that it passed. Waiting for the screen alone would not show that the
        // server had answered.
        app.RunUntil(() => app.OnServiceInteraction && ApiManager.ApiStatus[ApiManager.API_TYPE.AUTH_API], "the refused token check");
        // Extra frames give a late switch to the main screens the chance to show up before the
        // asserts.
        app.Frames(3);
        Assert.False(AppHarness.Shown(app.Awake.MenuCanvas));
        Assert.False(AppHarness.Shown(app.Awake.MapCanvas));
        var stored = app.StoredUserData();
        Assert.NotNull(stored);
        Assert.Equal(40, stored!.timezoneId);
        Assert.Equal(refused, stored.token);
    }

    [Theory]
    [InlineData(true, 1600, 900)]
    [InlineData(false, 540, 960)]
    public async Task The_login_page_lies_wholly_on_the_screen_on_a_desktop_and_a_narrow_phone(bool desktop, int width, int height)
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        app.Launch(desktop: desktop);
        // The size is set after the launch and before the login page opens, so the card is
        // measured at the size under test.
        Screen.width = width;
        Screen.height = height;
        app.GoTo(App.AppRoute.Stop.Login);
        app.Frames(3);

        var card = app.WebView.WebView!.Card!.GetScreenRect();
        Assert.True(card.xMin >= 0 && card.xMax <= width && card.yMin >= 0 && card.yMax <= height, "the page at " + card);
        // Either bound is enough. At 540 wide the card needs 432; at 1600 it may stay at 560
        // instead of growing to 1280.
        Assert.True(card.width >= width * 0.8f || card.width >= 560, "the page is " + card.width + " wide");
        foreach (var button in app.WebView.WebView.View.Buttons.Append(app.WebView.WebView.View.CloseButton!))
        {
            // Buttons are held to the left and right edges of the card, not of the screen; their
            // vertical place is not checked.
            var r = ((RectTransform)button.transform).GetScreenRect();
            Assert.True(r.xMin >= card.xMin && r.xMax <= card.xMax, button.name + " at " + r);
        }
        Assert.Empty(app.Errors);
    }

    /// <summary>Closes the open login card with its close button, or Escape, and checks that the language choice is back and leads on again.</summary>
    private static void CloseTheLoginCardAndComeBack(AppHarness app, bool escape)
    {
        app.GoTo(App.AppRoute.Stop.Login);
        if (escape) app.Runtime.Input.TapKey(KeyCode.Escape);
        else app.Click(app.WebView.WebView!.View.CloseButton!);
        app.Frames(3);
        Assert.Null(app.WebView.WebView);
        Assert.True(app.OnServiceInteraction, "the language choice is shown again");
        Assert.False(app.LoadingShown);
        var choice = app.Awake.ServiceInteractionCanvas!.GetComponentInChildren<Ombrelix.Controller.Timezone.LanguageSetting>()!;
        // Both languages must accept a click again, or the user would be stuck on this screen.
        Assert.True(choice.imgEnglish!.interactable && choice.imgJapan!.interactable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Closing_the_login_card_returns_to_the_language_choice_which_opens_it_again(bool escape)
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        app.Launch();
        CloseTheLoginCardAndComeBack(app, escape);
        // A complete login from here shows that the reopened card works, not just that the choice
        // is visible.
        app.LogInThroughThePage();
        app.RunUntil(() => AppHarness.Shown(app.WebView.settingTimezonePanel), "the time-zone panel after coming back");
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task A_wrong_password_stays_on_the_login_page_with_the_reason()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        app.Launch();
        app.LogInThroughThePage(password: "wrong-password-1");
        // While the view or its page is null the chain yields null, which is not equal to true, so
        // the wait goes on instead of throwing.
        app.RunUntil(() => app.WebView.WebView?.Page?.Blocks.OfType<global::Web.Overlay.AlertBlock>().Any() == true, "the error message");
        // The alert was found in the page's data; these frames let the view build the text that is
        // read below.
        app.Frames(2);
        Assert.True(app.WebView.WebView!.IsVisible);
        Assert.False(AppHarness.Shown(app.WebView.settingTimezonePanel));
        Assert.True(string.IsNullOrEmpty(CurrentUserData.token));
        var alert = app.WebView.WebView.View.Content!.gameObject.GetComponentsInChildren<Ombrelix.Engine.UI.Text>()
            .First(t => t.text.Contains("not correct", StringComparison.Ordinal));
        Assert.Equal(Ui.Theme.Danger, alert.color);
    }

    [Fact]
    public async Task Logout_clears_the_file_and_takes_the_login_path_and_the_how_to_pages_do_not_come_again()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        app.Launch();
        app.LogInThroughThePage();
        app.RunUntil(() => AppHarness.Shown(app.WebView.settingTimezonePanel), "the time-zone panel");
        app.Click(app.WebView.settingTimezonePanel!.GetComponent<App.TimezonePanel>()!.ConfirmButton!);
        app.RunUntil(() => app.OnMainScreens, "the main screens");
        app.RunUntil(() => !app.LoadingShown, "the first rain update", 120);
        // Hidden by hand, so the last assert of this test can fail only if the app opens the pages
        // again.
        app.WebView.HowToUseGO!.SetActive(false);

        var menu = app.Awake.MenuCanvas!;
        app.Click(app.ButtonNamed(menu, "MenuButton"));
        app.Click(app.ButtonNamed(menu, "Logout"));
        var confirm = Ombrelix.Engine.Component.FindFirstObjectByType<global::Web.LogoutConfirm>()!;
        var card = EngineRuntime.Current.Scenes.FindObject("LogoutConfirm")!;
        Assert.True(card.activeInHierarchy);
        // Read before the confirmation, because logout empties it and the server check below still
        // needs it.
        var token = CurrentUserData.token;
        app.Click(app.ButtonNamed(card, "Confirm"));
        app.RunUntil(() => app.OnServiceInteraction, "the service-interaction screen after logout");
        // The server ended the session: the token is refused, not just forgotten by the app.
        using (var server = new HttpClient { BaseAddress = app.Server!.BaseAddress })
        {
            var refused = false;
            // The screen can change before the server has handled the logout, so the old token is
            // tried up to 100 times, with 5 frames run after each try that is not refused.
            for (var i = 0; i < 100 && !refused; i++)
            {
                // A request message can be sent only once, so each try builds a new one.
                using var auth = new HttpRequestMessage(HttpMethod.Get, "api/auth");
                auth.Headers.Add("Cookie", token);
                refused = (await (await server.SendAsync(auth)).Content.ReadAsStringAsync()).Contains("4011");
                if (!refused)
                    app.Frames(5);
            }
            Assert.True(refused, "the logged-out token is still accepted by the server");
        }

        var stored = app.StoredUserData()!;
        Assert.Equal("", stored.token);
        Assert.Equal(Const.DEFAULT_TIMEZONE_ID, stored.timezoneId);
        Assert.Equal("1", StoredSettings.GetString(StoredSettingKeys.FIRST_TIME_USE_APP));
        // The dialog found now must not be the object from before logout; finding none would pass
        // as well.
        Assert.NotSame(confirm, Ombrelix.Engine.Component.FindFirstObjectByType<global::Web.LogoutConfirm>());
        // No language is chosen after logout: keyed texts speak the system's (English here).
        Assert.Equal("", CurrentUserData.language);
        var keyed = Ombrelix.Engine.Component.FindObjectsByType<global::Ui.Views.LocalizedText>(includeInactive: true)
            .Select(t => t.gameObject.GetComponent<Ombrelix.Engine.UI.Text>()!.text).ToList();
        // Without this check an empty list would let the next assert pass with nothing looked at.
        Assert.NotEmpty(keyed);
        Assert.DoesNotContain(global::L10n.LocalizationManager.NoData, keyed);
        Assert.Contains(global::L10n.LocalizationData.Table.GetStringValueWhere("CommonCancel", "English"), keyed);

        CloseTheLoginCardAndComeBack(app, escape: false);
        app.LogInThroughThePage();
        app.RunUntil(() => AppHarness.Shown(app.WebView.settingTimezonePanel), "the time-zone panel again");
        // Logout reset the stored zone, so the panel has to be confirmed a second time to reach
        // the main screens.
        app.Click(app.WebView.settingTimezonePanel!.GetComponent<App.TimezonePanel>()!.ConfirmButton!);
        app.RunUntil(() => app.OnMainScreens, "the main screens again");
        Assert.False(AppHarness.Shown(app.WebView.HowToUseGO));
    }
}
