/*
 * Drives the app's start through its failures: no server, a login page that errors, a version too
 * old to continue, and stored user data that is damaged or cannot be sealed. Each test prepares
 * the server or the app's folder first, then calls Launch and runs frames until a named screen or
 * popup appears, because replies reach the app over later frames. Faults are cleared or the server
 * restarted before Retry is clicked, so the same running app has to recover.
 */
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
        // Stopped before the launch, so that the start-up's version check is the call that fails.
        await app.StopServerAsync();
        app.Launch();

        app.RunUntil(() => app.RetryPopupShown, "the retry popup");
        var popups = Component.FindObjectsByType<PopupController.View.PopupRetryConnection>();
        Assert.Single(popups);
        // More frames while the server is still away show that the popup stays up and the start
        // does not move on behind it.
        app.Frames(20);
        Assert.True(app.RetryPopupShown);
        // False means that the version check has begun and not completed; it turns true after
        // Retry.
        Assert.False(ApiManager.ApiStatus[ApiManager.API_TYPE.CHECK_UPDATE]);
        Assert.False(app.OnServiceInteraction);

        await app.StartServerAsync(AppHarness.Settings());
        var retry = popups[0].btnOK!;
        app.Click(retry);
        app.RunUntil(() => app.OnServiceInteraction, "the service-interaction screen after Retry");
        Assert.False(app.RetryPopupShown);
        Assert.True(ApiManager.ApiStatus[ApiManager.API_TYPE.CHECK_UPDATE]);
    }

    /// <summary>
    /// French has no row of its own to expect here: a system language other than the two offered
    /// falls back to English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "English")]
    [InlineData(SystemLanguage.Japanese, "Japanese")]
    [InlineData(SystemLanguage.French, "English")]
    public async Task Before_a_language_is_chosen_the_retry_popup_speaks_the_system_language(SystemLanguage system, string expected)
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        await app.StopServerAsync();
        app.Launch(systemLanguage: system);

        app.RunUntil(() => app.RetryPopupShown, "the retry popup");
        var popup = Component.FindFirstObjectByType<PopupController.View.PopupRetryConnection>()!;
        string TextOf(string name) => popup.gameObject.GetComponentsInChildren<Text>().First(t => t.name == name).text;
        // The expected words come from the app's own table in the expected language, so rewording
        // a text does not break the test.
        string Table(string key) => global::L10n.LocalizationData.Table.GetStringValueWhere(key, expected);

        // The language must still be unset, or the popup would be following a stored choice
        // instead of the system language.
        Assert.True(string.IsNullOrEmpty(Core.CurrentUserData.language));
        Assert.Equal(Table("PopupRetryTitle"), TextOf("Title"));
        Assert.Equal(Table("CommonRetry"), popup.btnOK!.GetComponentInChildren<Text>()!.text);
        Assert.Equal(Table("CommonCancel"), popup.btnCancel!.GetComponentInChildren<Text>()!.text);
        // The comparisons above would also pass if the table and the popup both gave the no-data
        // text, so that case is ruled out here.
        Assert.DoesNotContain(global::L10n.LocalizationManager.NoData, new[] { TextOf("Title"), TextOf("Message"), popup.btnOK.GetComponentInChildren<Text>()!.text, popup.btnCancel.GetComponentInChildren<Text>()!.text });
        Assert.False(string.IsNullOrWhiteSpace(TextOf("Message")));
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
        // Cancel must also leave the connection state good and no request waiting, not merely take
        // the popup away.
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
        // Stopped only now, after the version check has let the service screen appear, so that the
        // login page is the first thing to fail.
        await app.StopServerAsync();

        app.Click(app.ButtonNamed(service, "English"));
        Assert.False(AppHarness.Shown(service));
        app.RunUntil(() => app.RetryPopupShown, "the retry popup for the login page");
        // The screen is back while the popup is still up, so that Cancel has a usable screen to
        // return to.
        Assert.True(AppHarness.Shown(service));

        var popup = Component.FindFirstObjectByType<PopupController.View.PopupRetryConnection>()!;
        app.Click(popup.btnCancel!);
        app.Frames(3);
        Assert.False(app.RetryPopupShown);
        Assert.True(AppHarness.Shown(service));
        Assert.True(app.ButtonNamed(service, "English").interactable);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task A_login_page_that_fails_on_the_server_offers_Retry_saying_so_and_Retry_opens_it_once_it_answers()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        var faults = app.Server!.Services.GetRequiredService<FaultState>();
        // The fault names the login path, so the version check still succeeds and the start
        // reaches the service screen.
        faults.Add(new Fault(FaultKind.ServerError, "/account/login", null, 0, 0));
        app.Launch();
        app.RunUntil(() => app.OnServiceInteraction, "the service-interaction screen");
        app.Click(app.ButtonNamed(app.Awake.ServiceInteractionCanvas!, "English"));

        app.RunUntil(() => app.RetryPopupShown, "the retry popup");
        var popup = Component.FindFirstObjectByType<PopupController.View.PopupRetryConnection>()!;
        Assert.Equal(ConnectionFailure.ServerError, popup.Failure);

        faults.Clear();
        app.Click(popup.btnOK!);
        // The web view may not exist before the page opens, hence the null-tolerant pattern.
        // Waiting for the userName field shows that the login form itself was loaded, since an
        // error page could be visible too.
        app.RunUntil(() => app.WebView?.WebView is { IsVisible: true } o && o.View.Fields.ContainsKey("userName"), "the login page after Retry");
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Each row raises the allowed version for one platform and launches as that platform; both
    /// update addresses are set in either case.
    /// </summary>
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
        // Gives a screen that opens late the time to appear before the checks that nothing else is
        // shown.
        app.Frames(10);
        Assert.False(AppHarness.Shown(app.Awake.ServiceInteractionCanvas));
        Assert.False(AppHarness.Shown(app.Awake.MapCanvas));
        var content = app.Awake.UpdateDialog!.GetComponentsInChildren<Text>().First(t => t.name == "Content");
        Assert.False(string.IsNullOrWhiteSpace(content.text));
        // Nobody has chosen a language at this point, yet the dialog needs one for its text, so
        // the start must have set it.
        Assert.Equal("English", Core.CurrentUserData.language);

        app.Click(app.ButtonNamed(app.Awake.UpdateDialog, "UpdateButton"));
        Assert.Contains(new Uri("https://example.org/ombrelix/update"), app.OpenedLinks);
        // Opening the link does not dismiss the dialog, so the user cannot get past it into the
        // app.
        Assert.True(AppHarness.Shown(app.Awake.UpdateDialog));
    }

    [Fact]
    public async Task With_a_stored_token_the_update_dialog_is_not_covered_and_its_button_takes_the_click()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path, AppHarness.Settings(
            ("Versions:Platforms:Linux:AllowLastestVersion", "1.5"),
            ("Versions:Platforms:Linux:UpdateUrl", "https://example.org/ombrelix/update")));
        // Seeded before the launch, which reads it: a stored token sends the start down the path
        // of a returning user instead of to the service screen.
        app.SeedUserData(new Core.UserData { token = "X-Talvek-Token=stored-session-aaaaaaaaaaaaaaaaaaaa", language = "English", timezoneId = 32 });
        app.Launch();

        app.RunUntil(() => app.Shown("UpdateDialog"), "the update dialog");
        app.Frames(5);
        // A loading display left up would lie over the dialog and take the click meant for its
        // button.
        Assert.False(LoadingBehaviour.Instance!.IsLoadingShown);
        Assert.False(AppHarness.Shown(app.Awake.MapCanvas));

        app.Click(app.ButtonNamed(app.Awake.UpdateDialog!, "UpdateButton"));
        Assert.Contains(new Uri("https://example.org/ombrelix/update"), app.OpenedLinks);
    }

    [Fact]
    public async Task A_damaged_user_data_file_is_set_aside_and_the_app_starts_as_a_new_user()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        Directory.CreateDirectory(app.AppDataFolder);
        var file = Path.Combine(app.AppDataFolder, "playerInfo.dat");
        var damaged = Convert.FromHexString("0001000000FFFFFFFF01000000000000000C02000000FFFFFFFF0B");
        File.WriteAllBytes(file, damaged);

        app.Launch();

        app.RunUntil(() => app.OnServiceInteraction, "the service-interaction screen");
        Assert.Empty(app.Errors);
        Assert.False(File.Exists(file));
        // The bytes are kept unchanged under the new name, so setting the file aside loses
        // nothing, and the old name is free for a new record.
        Assert.Equal(damaged, File.ReadAllBytes(file + ".unreadable"));
    }

    [Fact]
    public async Task A_plain_token_that_cannot_be_sealed_does_not_stop_the_start_and_is_sealed_once_it_can_be()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.LoggedInAsync(folder.Path);
        app.Runtime.MakeCurrent();
        // Taken from a real login, so that the server accepts it again when the app is relaunched
        // below.
        var cookie = Core.CurrentUserData.token!;
        // An earlier version left the token in the clear, and the key file cannot be made (a folder in its way).
        var file = Path.Combine(app.AppDataFolder, "playerInfo.dat");
        // The time zone 40 is checked after the launch, to show that the record was read from this
        // file.
        var plain = Core.UserDataCodec.Encode(new Core.UserData { token = cookie, language = "English", timezoneId = 40 });
        File.WriteAllBytes(file, plain);
        var keyFile = Path.Combine(app.AppDataFolder, Core.Security.TokenKeyStores.KeyFileName);
        // The file has to go first, because a directory cannot be created where a file of that
        // name exists. With a directory there, the key file can be neither read nor written.
        File.Delete(keyFile);
        Directory.CreateDirectory(keyFile);

        app.Launch();
        app.RunUntil(() => app.OnMainScreens, "the main screens with a key store that fails");
        Assert.Empty(app.Errors);
        Assert.Equal(cookie, Core.CurrentUserData.token);
        Assert.Equal(40, Core.CurrentUserData.timezoneId);
        // The failed sealing must leave the plain record byte for byte as it was; a partial
        // rewrite here could lose the user's session.
        Assert.Equal(plain, File.ReadAllBytes(file));

        // This delete is not recursive and throws unless the directory is empty. With the path
        // free, the next launch can make the key.
        Directory.Delete(keyFile);
        app.Launch();
        app.RunUntil(() => app.OnMainScreens, "the main screens once the key can be made");
        var onDisk = File.ReadAllBytes(file);
        // The cookie's name is cut off and only its value is searched for; -1 means that those
        // bytes occur nowhere in the file.
        Assert.Equal(-1, onDisk.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(cookie["X-Talvek-Token=".Length..])));
        // Reading the record back must give the same cookie, so the token was sealed and not
        // simply dropped.
        Assert.Equal(cookie, app.StoredUserData()!.token);
    }
}
