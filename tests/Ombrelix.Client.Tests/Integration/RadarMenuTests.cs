/*
 * Clicks through the menu's views and reads the outcome back from row texts, stored user data, the
 * map, toasts and the requests the server received. Apart from the name-cutting theory, which
 * needs only a row view model, the tests begin with LoggedInAsync, which returns once the first
 * rain update is complete. They share a request tap, a recording slider and a count of finished
 * updates. To judge a single action, a test empties the tap or copies a counter just before it,
 * then compares afterwards, so that order must be kept.
 */
using Cloud;
using Cloud.Model;
using Core;
using Display;
using EventManager;
using EventManager.Model;
using Map.Ombrelix;
using Map.Registration;
using Menu;
using Menu.RadarSetting.View;
using Notification.View;
using Ombrelix.Client.Tests.Cloud.Support;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;
using Ombrelix.Maps;
using Ombrelix.Server.Faults;
using PopupController.View;
using Ui;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>
/// The radar lists of the menu in the real app against the reference server: the settings list and its rename,
/// the switching list at the top left on both layouts, and the colours of late and failed radars.
/// </summary>
public sealed class RadarMenuTests : IDisposable
{
    /// <summary>
    /// The limit counts characters as a reader sees them, not UTF-16 units. 24 letters plus the
    /// emoji have a Length of 26 but make 25 characters, so nothing is cut. The "..." comes on top
    /// of the 25 and appears only when a 26th character exists.
    /// </summary>
    [Theory]
    [InlineData("Suita", "Suita")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaa", "aaaaaaaaaaaaaaaaaaaaaaaaa")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaab", "aaaaaaaaaaaaaaaaaaaaaaaaa...")]
    // 24 letters and an emoji of two UTF-16 units: 25 characters, shown whole.
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaa\U0001F327", "aaaaaaaaaaaaaaaaaaaaaaaa\U0001F327")]
    // The 25th character is an emoji and a 26th follows: the emoji stays whole before "...".
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaa\U0001F327b", "aaaaaaaaaaaaaaaaaaaaaaaa\U0001F327...")]
    // A letter with a combining accent is one character.
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaae\u0301b", "aaaaaaaaaaaaaaaaaaaaaaaae\u0301...")]
    public void A_switching_row_cuts_a_name_after_its_25th_character_and_never_inside_one(string name, string shown)
    {
        var row = new Menu.RadarSwitching.ViewModel.RadarSwitchingItemViewModel(new Menu.RadarSwitching.Model.RadarSwitchingItem { RadarName = name });
        Assert.Equal(shown, row.DisplayName);
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the tap, the slider and the
    /// counter start fresh without any clean-up in Dispose. Take also empties what it returns,
    /// which is why a bare Take() is used to discard earlier requests.
    /// </summary>
    private readonly RainServerTap _tap = new();
    private readonly RecordingRainArea _slider = new();
    /// <summary>
    /// Raised by the UpdateCompleted handler that Joined attaches. Updates finished before that are
    /// not counted, so tests compare with an earlier value rather than rely on a total.
    /// </summary>
    private int _updates;

    public void Dispose() { }

    /// <summary>
    /// Clock and faults are set before Launch so that the very first update already meets them. The
    /// faults callback receives the server's live FaultState; a test may keep it and clear it
    /// later.
    /// </summary>
    private async Task<AppHarness> LoggedInAsync(TempFolder folder, bool desktop = true, Action<FaultState>? faults = null)
    {
        var app = await AppHarness.StartAsync(folder.Path, configureServices: _tap.Configure);
        app.SetClock(RainServerTap.Start);
        faults?.Invoke(RainServerTap.Faults(app.Server!));
        app.Launch(desktop: desktop);
        app.GoTo(App.AppRoute.Stop.HowTo);
        // Joined() has to stand first in the condition: it attaches the handler that raises
        // _updates. Behind the count it would never run, because && stops at the first false
        // operand, and the wait would time out.
        app.RunUntil(() => Joined() && _updates >= 1 && !app.LoadingShown, "the first rain update", 120);
        // A failing radar raises the retry popup; the user declines it.
        if (app.RetryPopupShown) app.Click(Component.FindFirstObjectByType<PopupRetryConnection>()!.btnCancel!);
        app.GoTo(App.AppRoute.Stop.Main);
        return app;
    }

    /// <summary>
    /// The controller already hooked up. Joined is polled again and again, and without this check
    /// each poll would add another handler and one update would count several times. A different
    /// controller instance is hooked up afresh.
    /// </summary>
    private WeatherController? _joined;

    // The recording slider takes the slider's place on the weather controller as soon as that exists.
    private bool Joined()
    {
        if (WeatherController.Instance is not { } w) return false;
        if (!ReferenceEquals(_joined, w))
        {
            _joined = w;
            // One recorder takes both roles, so resets, the initial timeline and the rain display
            // land in the same object.
            w.Slider = _slider;
            w.cloudScript = _slider;
            w.UpdateCompleted += () => _updates++;
        }
        return true;
    }

    private static MenuController Controller(AppHarness app) => app.Awake.MenuCanvas!.GetComponent<MenuController>()!;

    /// <summary>
    /// Expects the side menu to be closed, since the first click on MenuButton must open it.
    /// Returns only when the sheet has stopped moving and loading is over, so the rows can be read
    /// at once; choosing the row must also have closed the side menu.
    /// </summary>
    private static RadarSettingListView OpenSettings(AppHarness app)
    {
        var menu = app.Awake.MenuCanvas!.GetComponent<MenuView>()!;
        app.Click(menu.MenuButton);
        app.Click(menu.RadarSettingRow!);
        var list = Controller(app).RadarSetting;
        app.RunUntil(() => list.Sheet.IsSettled && !app.LoadingShown, "the radar settings list");
        Assert.False(menu.Side.IsOpen);
        return list;
    }

    /// <summary>
    /// Inactive rows in the pool are left out, so an index into the result is a position in the
    /// list as the user sees it.
    /// </summary>
    private static List<RadarSettingItemView> ShownRows(RadarSettingListView list) => list._itemList.Where(r => r.gameObject.activeSelf).ToList();

    /// <summary>
    /// Null stands for no controller, no toast object, or a toast that is not shown. Waits
    /// therefore use "not null" as the sign that an answer has arrived.
    /// </summary>
    private static string? ToastText()
        => NotificationController.Instance?.ObjectOf(Notification.Model.NotificationType.Toast)?.GetComponent<Notification.View.Toast>() is { IsShown: true } toast
            ? toast.LocaizationText?.text
            : null;

    /// <summary>
    /// Checks first that the field is prefilled with the row's current name, which also proves that
    /// text typed before a cancel was not kept. The popup is returned even when OK was refused, so
    /// the caller can check that it is still open and cancel it.
    /// </summary>
    private static PopupRename Rename(AppHarness app, RadarSettingItemView row, string name)
    {
        app.Click(row.BtnRenameBtn);
        var popup = row.RenamePanel!;
        Assert.Equal(row.ViewModel!.Name, popup.FieldText);
        popup._field!.text = name;
        app.Click(popup.btnOK!);
        return popup;
    }

    [Fact]
    public async Task Settings_list_shows_every_radar_and_a_rename_is_applied_only_when_the_server_takes_it()
    {
        using var folder = new TempFolder();
        await using var app = await LoggedInAsync(folder);
        var list = OpenSettings(app);
        var rows = ShownRows(list);
        Assert.Equal(6, rows.Count);
        Assert.Equal(("Suita", "34.8233,135.5233"), (rows[0].TxtRadarName.text, rows[0].TxtLatLong.text));
        Assert.All(rows, r => Assert.False(string.IsNullOrEmpty(r.TxtRadarAddress.text)));
        Assert.Contains("Hyogo", rows[1].TxtRadarAddress.text);

        // Too long: nothing is sent, the popup stays with a clear message; an empty name likewise.
        var kobe = rows[1];
        // 51 letters are one over the limit. The three spaces are not an empty string, so they
        // show that the name is trimmed before it is checked.
        foreach (var (name, message) in new[] { (new string('k', 51), "at most 50 characters"), ("   ", "Enter a radar name") })
        {
            _tap.Take();
            var popup = Rename(app, kobe, name);
            // Gives a wrongly started request two frames to reach the server; otherwise the empty
            // result below would prove little.
            app.Frames(2);
            Assert.Empty(_tap.Take("/api/myRadar/name"));
            Assert.True(AppHarness.Shown(popup.gameObject));
            Assert.Contains(message, ToastText());
            app.Click(popup.btnCancel!);
        }

        // Refused by the server (30 characters, but more than 200 bytes): the old name stays, no success toast.
        var refused = string.Concat(Enumerable.Repeat("👍🏽", 30));
        // Each emoji with its skin tone takes 8 bytes in UTF-8, so 30 of them make 240 bytes. They
        // are also 120 UTF-16 units, yet pass the client's limit of 50, which counts visible
        // characters, and so get as far as the server.
        Rename(app, kobe, refused);
        app.RunUntil(() => ToastText() is not null && !app.LoadingShown, "the refusal");
        Assert.Equal("The radar name could not be changed.", ToastText());
        Assert.Equal("Kobe", kobe.TxtRadarName.text);
        Assert.Equal("Kobe", PAWRMapInfo.RegionByName["kobe"]);

        // Accepted: the row, the registry and the radar switch show it at once, the server keeps it.
        NotificationController.Instance!.Close(Notification.Model.NotificationType.Toast);
        // The refusal toast must be closed by now, or the wait below would end on it before the
        // new answer came. The spaces around the name are there to be trimmed.
        Rename(app, kobe, "  Harbour radar ");
        app.RunUntil(() => ToastText() is not null && !app.LoadingShown, "the rename");
        Assert.Equal("Radar name changed.", ToastText());
        Assert.Equal("Harbour radar", kobe.TxtRadarName.text);
        Assert.Equal("Harbour radar", PAWRMapInfo.RegionByName["kobe"]);
        Assert.Contains(Controller(app).RadarSwitchingListView.Rows, r => r.TxtRadarName.text == "Harbour radar");
        Assert.DoesNotContain(Controller(app).RadarSwitchingListView.Rows, r => r.TxtRadarName.text == "Kobe");

        // Reopened in Japanese: the fresh list has the server's name, the addresses in Japanese, and reuses the rows.
        app.Click(list.Sheet.BackButton!);
        app.RunUntil(() => !AppHarness.Shown(list.gameObject), "the sheet to close");
        var menu = app.Awake.MenuCanvas!.GetComponent<MenuView>()!;
        app.Click(menu.MenuButton);
        app.Click(menu.Settings.japanButton!);
        // This second click closes the menu again, because OpenSettings opens it with the same
        // button.
        app.Click(menu.MenuButton);
        var again = OpenSettings(app);
        Assert.Same(kobe, ShownRows(again)[1]);
        Assert.Equal("Harbour radar", ShownRows(again)[1].TxtRadarName.text);
        Assert.Contains("兵庫県", ShownRows(again)[1].TxtRadarAddress.text);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task Desktop_switch_stores_the_radar_centres_the_map_resets_the_slider_and_redraws_without_fetching()
    {
        using var folder = new TempFolder();
        await using var app = await LoggedInAsync(folder);
        var view = Controller(app).RadarSwitchingListView;
        Assert.True(AppHarness.Shown(view.gameObject));
        Assert.Equal("Suita", view.ButtonLabel.text);
        app.Click(view.OpenButton);
        Assert.True(view.IsOpen);
        Assert.Equal(["Suita", "Kobe", "Tokyo Koto", "Saitama", "Nagoya", "Fukuoka"], view.Rows.Select(r => r.TxtRadarName.text));
        Assert.Equal([true, false, false, false, false, false], view.Rows.Select(r => r.Tick.gameObject.activeSelf));

        _tap.Take();
        var resets = _slider.Resets;
        var tokyo = view.Rows[2];
        app.Click(tokyo.Button);
        // Radar and cluster are stored as a pair and must change together. For this radar the two
        // ids happen to be equal.
        Assert.Equal(("tokyo", "tokyo"), (app.StoredUserData()!.radarId, app.StoredUserData()!.clusterId));
        Assert.Equal("tokyo", PAWRMapInfo.CurrentRadarID);
        var map = TileMap.instance!;
        Assert.Equal(35.6731, map.latitude, 3);
        Assert.Equal(139.8170, map.longitude, 3);
        Assert.Equal(resets + 1, _slider.Resets);
        Assert.Equal(WeatherController.Instance!.GetReferenceDatetime(), _slider.Initialised!.Value.Reference);
        Assert.False(SliderState.IsInPlayMode);
        Assert.Equal([false, false, true, false, false, false], view.Rows.Select(r => r.Tick.gameObject.activeSelf));
        Assert.Equal("Tokyo Koto", view.ButtonLabel.text);
        Assert.False(view.IsOpen);
        // A few frames for a fetch to show itself before the tap is found empty: on the desktop
        // layout the first update already brought the data of this cluster.
        app.Frames(3);
        Assert.Empty(_tap.Take("/talvek"));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task Phone_switch_fetches_the_new_cluster_only_moves_overlay_and_marker_and_locks_the_rows_while_fetching()
    {
        using var folder = new TempFolder();
        await using var app = await LoggedInAsync(folder, desktop: false);
        var view = Controller(app).RadarSwitchingListView;
        app.Click(view.OpenButton);
        var current = view.Rows[0];
        Assert.True(current.Tick.gameObject.activeSelf);
        Assert.Equal(Theme.ControlHeight * RadarSwitchingListView.SMART_PHONE_SCALE_RATE, ((Ombrelix.Engine.RectTransform)current.transform).rect.height, 1);

        // The current radar's row does nothing on a phone.
        _tap.Take();
        app.Click(current.Button);
        app.Frames(2);
        Assert.Empty(_tap.Take("/talvek"));

        var updates = _updates;
        var resets = _slider.Resets;
        app.Click(view.Rows[2].Button);
        Assert.Equal(("tokyo", "tokyo"), (app.StoredUserData()!.radarId, app.StoredUserData()!.clusterId));
        Assert.Equal(35.6731, TileMap.instance!.latitude, 3);
        // Only growth is required here, unlike the exact count on the desktop, because this switch
        // also starts an update.
        Assert.True(_slider.Resets > resets);
        // While the data are fetched no row can be chosen.
        Assert.All(view.Rows, r => Assert.False(r.Button.interactable));
        app.RunUntil(() => _updates > updates && !app.LoadingShown, "the update after the switch", 120);
        Assert.All(view.Rows, r => Assert.True(r.Button.interactable));

        // The question mark keeps the mask requests under /talvek/data/screening out of the
        // result.
        var grids = _tap.Take("/talvek/data?");
        Assert.NotEmpty(grids);
        Assert.All(grids, r => Assert.Contains("clusterId=tokyo", r));
        Assert.Equal(["tokyo"], PostLoadCheckRadar.Instance!.RadarItems.Select(r => r.radarId));
        var markers = TileMap.instance!.markers.WithTag(RegisteredPinManager.RadarTag).ToList();
        Assert.Contains(markers, m => Math.Abs(m.position.Y - 35.6731) < 1e-3 && Math.Abs(m.position.X - 139.8170) < 1e-3);
        // Suita's latitude must be gone: the marker has moved, not been added to.
        Assert.DoesNotContain(markers, m => Math.Abs(m.position.Y - 34.8233) < 1e-3);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task Desktop_switch_to_a_radar_whose_region_was_not_there_asks_again_and_shows_its_rain()
    {
        using var folder = new TempFolder();
        FaultState? faults = null;
        // Tokyo's region is not there yet at the first update, as a server still preparing a cluster answers.
        await using var app = await LoggedInAsync(folder, faults: f => (faults = f).Add(new Fault(FaultKind.NotFound, "/talvek/appinfo", "tokyo", 0, 0)));
        app.Runtime.MakeCurrent();
        var weather = WeatherController.Instance!;
        Assert.Equal(RainDataStatus.NOTFOUND, weather.RegionDatas!.GetRegionStatus("tokyo"));
        // Must come before the switch, or the new request would be answered with not found again.
        faults!.Clear();
        var view = Controller(app).RadarSwitchingListView;

        // A radar whose region came: no request.
        _tap.Take();
        app.Click(view.OpenButton);
        app.Click(view.Rows.Single(r => r.TxtRadarName.text == "Kobe").Button);
        app.Frames(3);
        Assert.Empty(_tap.Take("/talvek"));

        // Tokyo: an update at once, which fills it; the other clusters fetch no grid again.
        var updates = _updates;
        app.Click(view.OpenButton);
        app.Click(view.Rows.Single(r => r.TxtRadarName.text == "Tokyo Koto").Button);
        app.RunUntil(() => _updates > updates && !app.LoadingShown, "the update the switch started");
        Assert.Equal(RainDataStatus.SUCCESS, weather.RegionDatas!.GetRegionStatus("tokyo"));
        Assert.All(weather.Clusters.GetRain("tokyo")!.RainDataDict.Values, Assert.NotNull);
        var grids = _tap.Take("/talvek/data?");
        Assert.NotEmpty(grids);
        Assert.All(grids, g => Assert.Contains("clusterId=tokyo", g));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task Late_and_failing_radars_show_in_the_danger_colour_with_their_times_in_the_users_zone()
    {
        using var folder = new TempFolder();
        await using var app = await LoggedInAsync(folder, faults: f =>
        {
            // The last argument is the delay in minutes: Nagoya's time is expected 30 minutes
            // behind Suita's below. Fukuoka instead fails at its region request.
            f.Add(new Fault(FaultKind.Stale, null, "nagoya", 0, 30));
            f.Add(new Fault(FaultKind.ServerError, "/talvek/appinfo", "fukuoka", 0, 0));
        });
        var view = Controller(app).RadarSwitchingListView;
        var byName = view.Rows.ToDictionary(r => r.TxtRadarName.text);
        Assert.Equal(Theme.Danger, byName["Nagoya"].TxtRadarName.color);
        Assert.Equal(Theme.Danger, byName["Nagoya"].TxtObservationTime.color);
        Assert.Equal(Theme.Danger, byName["Fukuoka"].TxtRadarName.color);
        Assert.Equal(Theme.Ink, byName["Suita"].TxtRadarName.color);
        Assert.Equal(Theme.Ink, byName["Tokyo Koto"].TxtObservationTime.color);

        // The newest observation lies 30 seconds before the server's start time. The user's zone
        // still equals UTC here, so the time is compared without an offset.
        var latest = RainServerTap.Start.UtcDateTime.AddSeconds(-30);
        Assert.Equal(latest.ToString("HH:mm"), byName["Suita"].TxtObservationTime.text);
        Assert.Equal(latest.AddMinutes(-30).ToString("HH:mm"), byName["Nagoya"].TxtObservationTime.text);

        // A new zone rebuilds the list at once, without new rain data.
        var tokyoZone = Ombrelix.Model.Timezone.Timezone.timezoneData.FindIndex(z => z.id == "Asia/Tokyo");
        // The stored zone is an index into timezoneData, not an id. Setting it redraws nothing by
        // itself; the event that follows makes the list rebuild.
        CurrentUserData.timezoneId = tokyoZone;
        EventBus.Instance.FireEvent(EventBusType.UPDATE_TIME_ZONE);
        // Looked up again rather than taken from byName, since the rebuild may have given the
        // radar another row.
        var suita = view.Rows.Single(r => r.TxtRadarName.text == "Suita");
        Assert.Equal(latest.AddHours(9).ToString("HH:mm"), suita.TxtObservationTime.text);
    }

    [Fact]
    public async Task Outside_pages_open_in_the_system_browser_from_the_menu()
    {
        using var folder = new TempFolder();
        await using var app = await LoggedInAsync(folder);
        var menu = app.Awake.MenuCanvas!.GetComponent<MenuView>()!;
        foreach (var row in new[] { "Contact", "Comments", "Terms", "Privacy", "MapLicense" })
        {
            // Each pass has to reopen the menu, because choosing a row closes it.
            app.Click(menu.MenuButton);
            app.Click(app.ButtonNamed(menu.Side.drawer!, row));
            Assert.False(menu.Side.IsOpen);
        }
        Assert.Equal(5, app.OpenedLinks.Count);
        Assert.All(app.OpenedLinks, u => Assert.Contains(u.Scheme, new[] { "http", "https", "mailto" }));
        // Five different links prove that no two rows lead to the same page, which the count alone
        // would not show.
        Assert.Equal(5, app.OpenedLinks.Distinct().Count());
    }
}
