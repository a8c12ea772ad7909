/*
 * Checks that the language and time zone chosen in the side menu are shown, stored and still in
 * force after a relaunch, and that the menu fits a phone. A language applies and is stored at the
 * click, while a zone stays a pick inside the sheet until the confirm button is clicked. The tests
 * therefore compare the menu's texts, the live CurrentUserData, the stored user data and, for
 * zones, the count of UPDATE_TIME_ZONE events. OpenMenu must come before OpenZoneSheet, and both
 * also serve MainScreenKeysTests.
 */
using Menu;
using App;
using Core;
using Core.Config;
using EventManager;
using EventManager.Model;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Model.Timezone;
using Ui;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>The language and time-zone rows of the side menu, in the real app against the real server.</summary>
public sealed class MenuSettingsTests
{
    [Fact]
    public async Task Language_and_zone_chosen_in_the_menu_are_applied_stored_and_kept_after_a_restart()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.LoggedInAsync(folder.Path);
        var menu = OpenMenu(app);
        Assert.Equal(("Menu", "Language", "Time zone", "Log out"), MenuTexts(menu));
        Assert.Equal(("Coordinated Universal Time", "UTC +00:00"), ZoneShown(menu));

        app.Click(Choice(menu, Const.JAPANESE));
        app.Frame();
        Assert.Equal(("メニュー", "言語", "タイムゾーン", "ログアウト"), MenuTexts(menu));
        Assert.Equal(("協定世界時", "UTC +00:00"), ZoneShown(menu));
        Assert.Equal("Japanese", app.StoredUserData()!.language);
        // The button of the language in use cannot be clicked; the other one can.
        Assert.False(Choice(menu, Const.JAPANESE).interactable);
        Assert.True(Choice(menu, Const.ENGLISH).interactable);

        // Counts the zone events: the count must stay 0 through the pick and become 1 at the
        // confirmation.
        var fired = 0;
        EventBus.Instance.StartListening(EventBusType.UPDATE_TIME_ZONE, () => fired++);
        var sheet = OpenZoneSheet(app, menu);
        // Rows come sorted by ID, so this is the lowest ID in view other than the default.
        var picked = VisibleRows(sheet).First(r => r.timezoneID != Const.DEFAULT_TIMEZONE_ID).timezoneID;
        app.Click(VisibleRows(sheet).Single(r => r.timezoneID == picked));
        // The pick lives only in the list and its row mark; live data, stored data, menu text and
        // event count all keep the default zone.
        Assert.Equal(picked, sheet.List!.PickedZone);
        Assert.Equal(Const.DEFAULT_TIMEZONE_ID, CurrentUserData.timezoneId);
        Assert.True(VisibleRows(sheet).Single(r => r.timezoneID == picked).selecting!.activeSelf);
        Assert.False(VisibleRows(sheet).Single(r => r.timezoneID == Const.DEFAULT_TIMEZONE_ID).selecting!.activeSelf);
        Assert.Equal(Const.DEFAULT_TIMEZONE_ID, app.StoredUserData()!.timezoneId);
        Assert.Equal(("協定世界時", "UTC +00:00"), ZoneShown(menu));
        Assert.Equal(0, fired);

        // Confirming does everything at once: it hides the sheet but not the menu, fires one
        // event, and writes the zone to both live and stored data.
        app.Click(sheet.ConfirmButton!);
        Assert.False(AppHarness.Shown(sheet.gameObject));
        Assert.True(menu.IsOpen);
        Assert.Equal(1, fired);
        Assert.Equal(picked, app.StoredUserData()!.timezoneId);
        Assert.Equal(picked, CurrentUserData.timezoneId);
        // "timezoneindex" holds the confirmation after login, which the menu's sheet leaves alone.
        Assert.Equal(Const.DEFAULT_TIMEZONE_ID, StoredSettings.GetInt(StoredSettingKeys.TIMEZONE_INDEX));
        // The expected texts come from the controller, because the picked zone depends on which
        // rows are in view. They are kept to compare again after the relaunch.
        var expected = ZoneTexts(Const.JAPANESE, picked);
        Assert.Equal(expected, ZoneShown(menu));

        // Launches again on the same folder with no login step, so language and zone can only come
        // from what was stored.
        app.Launch();
        app.RunUntil(() => app.OnMainScreens, "the main screens after a restart");
        // The first rain update shows the loading display over everything until it completes.
        app.RunUntil(() => !app.LoadingShown, "the first rain update after the restart", 120);
        Assert.Equal(Const.JAPANESE, CurrentUserData.language);
        Assert.Equal(picked, CurrentUserData.timezoneId);
        menu = OpenMenu(app);
        Assert.Equal(("メニュー", "言語", "タイムゾーン", "ログアウト"), MenuTexts(menu));
        Assert.Equal(expected, ZoneShown(menu));
        Assert.False(Choice(menu, Const.JAPANESE).interactable);
        // The second child of a language button is its mark, active just for the language in use.
        Assert.True(Choice(menu, Const.JAPANESE).transform.GetChild(1).gameObject.activeSelf);
        Assert.False(Choice(menu, Const.ENGLISH).transform.GetChild(1).gameObject.activeSelf);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task Escape_closes_the_sheet_then_the_menu_and_a_zone_left_unconfirmed_is_put_back()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.LoggedInAsync(folder.Path);
        app.Runtime.MakeCurrent();
        var fired = 0;
        EventBus.Instance.StartListening(EventBusType.UPDATE_TIME_ZONE, () => fired++);
        var menu = OpenMenu(app);
        var sheet = OpenZoneSheet(app, menu);
        // Picked but never confirmed, so each way out of the sheet below must leave the zone and
        // the event count untouched.
        app.Click(VisibleRows(sheet).First(r => r.timezoneID != Const.DEFAULT_TIMEZONE_ID));
        Assert.NotEqual(Const.DEFAULT_TIMEZONE_ID, sheet.List!.PickedZone);

        app.Runtime.Input.TapKey(KeyCode.Escape);
        app.RunUntil(() => !AppHarness.Shown(sheet.gameObject), "the sheet to close");
        Assert.True(menu.IsOpen);
        Assert.Equal(Const.DEFAULT_TIMEZONE_ID, CurrentUserData.timezoneId);
        Assert.Equal(Const.DEFAULT_TIMEZONE_ID, app.StoredUserData()!.timezoneId);
        Assert.Equal(0, fired);

        app.Runtime.Input.TapKey(KeyCode.Escape);
        app.Frames(2);
        Assert.False(menu.IsOpen);

        // The back arrow leaves the sheet as Escape does; closing the menu takes an open sheet with it.
        menu = OpenMenu(app);
        sheet = OpenZoneSheet(app, menu);
        app.Click(sheet.Sheet!.BackButton!);
        app.RunUntil(() => !AppHarness.Shown(sheet.gameObject), "the sheet to close by its back arrow");
        Assert.True(menu.IsOpen);
        sheet = OpenZoneSheet(app, menu);
        // The same button that opens the menu closes it when it is open.
        app.Click(app.ButtonNamed(app.Awake.MenuCanvas!, "MenuButton"));
        app.RunUntil(() => !AppHarness.Shown(sheet.gameObject), "the sheet to close with the menu");
        Assert.False(menu.IsOpen);
        Assert.Equal(0, fired);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task A_zone_picked_but_not_confirmed_is_not_stored_by_a_language_change_beside_the_sheet()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.LoggedInAsync(folder.Path);
        var menu = OpenMenu(app);
        var sheet = OpenZoneSheet(app, menu);
        var picked = VisibleRows(sheet).First(r => r.timezoneID != Const.DEFAULT_TIMEZONE_ID).timezoneID;
        app.Click(VisibleRows(sheet).Single(r => r.timezoneID == picked));

        // The menu stays beside the sheet on the desktop: its language choice saves the user data.
        app.Click(Choice(menu, Const.JAPANESE));
        app.Frame();
        Assert.Equal(Const.JAPANESE, app.StoredUserData()!.language);
        Assert.Equal(Const.DEFAULT_TIMEZONE_ID, app.StoredUserData()!.timezoneId);
        Assert.Equal(Const.DEFAULT_TIMEZONE_ID, CurrentUserData.timezoneId);
        // The language change does not reset the sheet: the pick is still marked and can still be
        // confirmed.
        Assert.True(VisibleRows(sheet).Single(r => r.timezoneID == picked).selecting!.activeSelf);

        app.Click(sheet.ConfirmButton!);
        Assert.Equal(picked, app.StoredUserData()!.timezoneId);
        Assert.Equal(Const.DEFAULT_TIMEZONE_ID, StoredSettings.GetInt(StoredSettingKeys.TIMEZONE_INDEX));

        // Picked again but left by Escape: the next start still uses the confirmed zone.
        sheet = OpenZoneSheet(app, menu);
        app.Click(VisibleRows(sheet).First(r => r.timezoneID != picked));
        app.Runtime.Input.TapKey(KeyCode.Escape);
        app.RunUntil(() => !AppHarness.Shown(sheet.gameObject), "the sheet to close");
        // This saves the user data after the abandoned pick, so a pick that had leaked into the
        // live data would be stored and show up after the launch.
        app.Click(Choice(menu, Const.ENGLISH));
        app.Launch();
        app.RunUntil(() => app.OnMainScreens, "the main screens after a restart");
        Assert.Equal(picked, CurrentUserData.timezoneId);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task On_a_phone_the_menu_and_its_sheet_rise_full_width_from_the_bottom_with_finger_sized_controls()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        app.Launch(desktop: false);
        app.LogInToTheMainScreens();
        var menu = OpenMenu(app);
        var sheet = OpenZoneSheet(app, menu);
        foreach (var panel in new[] { (RectTransform)menu.drawer!.transform, (RectTransform)sheet.transform })
        {
            var r = panel.GetScreenRect();
            // The panel must span the screen exactly, from x = 0 to the screen's width.
            Assert.Equal((0f, (float)Screen.width), (r.x, r.x + r.width));
            // Its lower corners lie past the screen's bottom edge.
            Assert.True(r.y < 0 || r.y + r.height > Screen.height, panel.gameObject.name + " at " + r);
            // Gathers the names of buttons lower than the touch target, so a failure says which
            // ones are too small. Width is not checked.
            var small = panel.gameObject.GetComponentsInChildren<Button>()
                .Where(b => ((RectTransform)b.transform).GetScreenRect().height < Theme.TouchTarget).Select(b => b.name);
            Assert.Empty(small);
        }
        // The size check passes on a sheet without rows, so rows in view are asserted separately.
        Assert.NotEmpty(VisibleRows(sheet));
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Expects a closed menu: the button toggles, so calling this with the menu open would close it
    /// and fail the assertion.
    /// </summary>
    internal static SideMenu OpenMenu(AppHarness app)
    {
        var menu = app.Awake.MenuCanvas!.GetComponent<SideMenu>()!;
        // The loading display of a rain update lies over the menu until the update completes.
        app.RunUntil(() => !app.LoadingShown, "the rain update", 120);
        app.Click(app.ButtonNamed(app.Awake.MenuCanvas!, "MenuButton"));
        Assert.True(menu.IsOpen);
        return menu;
    }

    /// <summary>
    /// Needs the menu open. It returns only once the sheet has settled, because VisibleRows
    /// compares screen positions that shift while the sheet moves.
    /// </summary>
    internal static TimezoneSheet OpenZoneSheet(AppHarness app, SideMenu menu)
    {
        app.Click(menu.drawer!.transform.Find("TimeZone")!.GetComponent<Button>()!);
        var sheet = app.Awake.MenuCanvas!.GetComponentInChildren<TimezoneSheet>(includeInactive: true)!;
        app.RunUntil(() => sheet.Sheet!.IsSettled, "the time-zone sheet");
        return sheet;
    }

    /// <summary>
    /// Each language button is named after its language constant, so the constant serves as the
    /// lookup path.
    /// </summary>
    private static Button Choice(SideMenu menu, string language)
        => menu.drawer!.transform.Find("Language")!.Find(language)!.GetComponent<Button>()!;

    /// <summary>
    /// Returns title, language label, time-zone label and log-out text, in that order.
    /// </summary>
    private static (string, string, string, string) MenuTexts(SideMenu menu)
    {
        var drawer = menu.drawer!.transform;
        string Text(string path) => drawer.Find(path)!.GetComponent<Text>()!.text;
        return (Text("Title"), drawer.Find("Language")!.Find("Label")!.GetComponent<Text>()!.text,
            drawer.Find("TimeZone")!.Find("Label")!.GetComponent<Text>()!.text, drawer.Find("Logout")!.GetComponentInChildren<Text>()!.text);
    }

    private static (string, string) ZoneShown(SideMenu menu)
    {
        var row = menu.drawer!.transform.Find("TimeZone")!;
        return (row.Find("PlaceName")!.GetComponent<Text>()!.text, row.Find("Offset")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Asks the app's own controller for the place name and offset of a zone ID, in the order
    /// ZoneShown returns them.
    /// </summary>
    private static (string, string) ZoneTexts(string language, int index)
    {
        new Ombrelix.Controller.Timezone.TimezoneController().LocalizationTimeZone(language, index, out var place, out var offset);
        return (place, offset);
    }

    /// <summary>
    /// Returns just the active rows that lie wholly inside the list's viewport, by ascending zone
    /// ID. A row scrolled even partly out is left out, so Single on its ID would throw.
    /// </summary>
    private static List<UserSettingTimeZoneListItem> VisibleRows(TimezoneSheet sheet)
    {
        var viewport = ((RectTransform)sheet.List!.transform).GetScreenRect();
        return sheet.List.gameObject.GetComponentsInChildren<UserSettingTimeZoneListItem>()
            .Where(r => r.gameObject.activeInHierarchy && Inside(viewport, r.rectTransform.GetScreenRect()))
            .OrderBy(r => r.timezoneID).ToList();
    }

    /// <summary>
    /// Compares vertical extent only, and touching edges count as inside. With an outer span of 100
    /// to 500, a row at 460 of height 40 ends at 500 and is in; at 470 it ends at 510 and is out.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner)
        => inner.y >= outer.y && inner.y + inner.height <= outer.y + outer.height;
}
