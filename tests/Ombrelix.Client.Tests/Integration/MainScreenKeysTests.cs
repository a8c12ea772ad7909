/*
 * Sends key taps to the logged-in app and checks which open panel Escape closes and whether the
 * zoom keys reach the map. Each test starts its own app on a temporary folder, logs in, and opens
 * panels by clicks, by the helpers borrowed from MenuSettingsTests, or straight through the popup
 * manager. Keys go through Key, which also runs the frames that let the press take effect. Closing
 * can outlast those frames, so tests wait with RunUntil where a panel has to be gone from the
 * screen.
 */
using Map;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;
using PopupController.Model;
using PopupController.View;
using static Ombrelix.Client.Tests.Integration.MenuSettingsTests;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>Escape and the arrow keys on the main screens, in the real app after login.</summary>
public sealed class MainScreenKeysTests
{
    [Fact]
    public async Task Escape_closes_the_zone_sheet_then_the_menu_then_the_search_panel_one_per_press()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        app.Launch();
        app.LogInToTheMainScreens();
        var map = MapView(app);
        // The search panel opens before the menu and the sheet, so it must be the last of the
        // three to close.
        app.Click(map.Buttons.Search);
        Assert.True(map.Search.gameObject.activeSelf);
        var menu = OpenMenu(app);
        var sheet = OpenZoneSheet(app, menu).gameObject;

        Escape(app);
        // The menu lets go of the sheet within the two frames of the press, but the sheet may
        // still be on screen, hence the wait that follows.
        Assert.Null(menu.OpenSheet);
        app.RunUntil(() => !AppHarness.Shown(sheet), "the sheet to close");
        Assert.True(menu.IsOpen);
        Assert.True(map.Search.gameObject.activeSelf);

        Escape(app);
        Assert.False(menu.IsOpen);
        Assert.True(map.Search.gameObject.activeSelf);

        Escape(app);
        Assert.False(map.Search.gameObject.activeSelf);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// The first value is the menu button to click, the second the name under which its panel
    /// appears in the stack.
    /// </summary>
    [Theory]
    [InlineData("HowTo", "HowToUseGO")]
    [InlineData("Logout", "LogoutConfirm")]
    public async Task Each_panel_joins_the_stack_when_shown_and_Escape_closes_them_last_shown_first(string row, string card)
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        app.Launch();
        app.LogInToTheMainScreens();
        var map = MapView(app);
        var stack = Ui.PanelStack.Current;
        // The exact lists below hold only if login leaves the stack empty.
        Assert.Null(stack.Top);

        app.Click(map.Buttons.Search);
        OpenMenu(app);
        app.Click(app.ButtonNamed(app.Awake.MenuCanvas!, row));
        ShowRetryPopup();
        app.Frames(2);
        // Open lists panels oldest first. The menu was opened after the search panel yet is
        // missing here, because choosing one of its rows takes it off the stack.
        Assert.Equal(["SearchPanel", card, "PopupRetryConnection"], stack.Open.Select(p => p.name));
        Assert.False(stack.MapHasKeys);

        Escape(app);
        Assert.Equal(PopupEnumStatus.PopupType.None, PopupManager.Instance!.CurrentPopup);
        Assert.Equal(["SearchPanel", card], stack.Open.Select(p => p.name));
        Escape(app);
        Assert.Equal(["SearchPanel"], stack.Open.Select(p => p.name));
        // An open search panel alone leaves the keys with the map; the card and the popup take
        // them away.
        Assert.True(stack.MapHasKeys);
        Escape(app);
        Assert.Empty(stack.Open);
        Assert.False(map.Search.gameObject.activeSelf);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// The number is how many Escapes give the map its keys back. The zone sheet needs 2, since the
    /// menu stays open under it.
    /// </summary>
    public static TheoryData<string, int> Covers => new()
    {
        { "logout card", 1 },
        { "zone sheet", 2 },
        { "retry popup", 1 },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public async Task Arrows_leave_the_map_alone_while_a_panel_covers_it_and_zoom_once_Escape_has_closed_it(string cover, int escapes)
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        app.Launch();
        app.LogInToTheMainScreens();
        var map = MapView(app);
        var zoom = map.Map.zoom;
        Func<bool> shown = cover switch
        {
            "logout card" => OpenLogoutCard(app),
            "zone sheet" => ZoneSheetOpen(app),
            _ => ShowRetryPopup(),
        };
        Assert.True(shown());

        // One plus and two minuses do not cancel out: if they got through, the zoom would end one
        // lower instead of unchanged.
        Key(app, KeyCode.Plus);
        Key(app, KeyCode.Minus);
        Key(app, KeyCode.Minus);
        Assert.Equal(zoom, map.Map.zoom);

        Escape(app);
        app.RunUntil(() => !shown(), "the " + cover + " to close");
        // The first press is already spent, so the loop starts at 1: no further press for 1, one
        // more for the zone sheet's 2.
        for (var i = 1; i < escapes; i++) Escape(app);
        Key(app, KeyCode.Minus);
        Assert.Equal(zoom - 1, map.Map.zoom);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task Escape_over_the_loading_display_cancels_it_only_while_Cancel_shows_and_never_closes_the_panel_under_it()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.StartAsync(folder.Path);
        app.Launch();
        app.LogInToTheMainScreens();
        var menu = OpenMenu(app);
        var loading = global::Net.LoadingBehaviour.Instance!;

        loading.ShowLoading();
        loading.HideCancel();
        app.Frames(1);
        // Without Cancel the loading display swallows the press: neither it nor the menu closes.
        Escape(app);
        Assert.True(loading.IsLoadingShown);
        Assert.True(menu.IsOpen);

        loading.ShowCancel();
        Escape(app);
        Assert.False(loading.IsLoadingShown);
        Assert.True(menu.IsOpen);

        Escape(app);
        Assert.False(menu.IsOpen);
        Assert.Empty(app.Errors);
    }

    private static Func<bool> OpenLogoutCard(AppHarness app)
    {
        OpenMenu(app);
        app.Click(app.ButtonNamed(app.Awake.MenuCanvas!, "Logout"));
        var card = app.Runtime.Scenes.FindObject("LogoutConfirm");
        return () => AppHarness.Shown(card);
    }

    private static Func<bool> ZoneSheetOpen(AppHarness app)
    {
        var sheet = OpenZoneSheet(app, OpenMenu(app)).gameObject;
        return () => AppHarness.Shown(sheet);
    }

    /// <summary>
    /// Shows the popup without any failed request. The returned probe reads the manager's current
    /// popup, not what is visible on screen.
    /// </summary>
    private static Func<bool> ShowRetryPopup()
    {
        var popups = PopupManager.Instance!;
        popups.Show(PopupEnumStatus.PopupType.RetryConnection, null, popups.Close, true);
        return () => popups.CurrentPopup != PopupEnumStatus.PopupType.None;
    }

    private static MapScreenView MapView(AppHarness app) => app.Awake.MapCanvas!.GetComponent<MapScreenView>()!;

    private static void Key(AppHarness app, KeyCode key)
    {
        app.Runtime.Input.TapKey(key);
        app.Frames(2);
    }

    private static void Escape(AppHarness app) => Key(app, KeyCode.Escape);
}
