/*
 * Exercises the time zone list in two steps: filling and reusing its rows, then picking a zone and
 * confirming it in the settings menu. A pick is held by the list as PickedZone, and the
 * confirmation moves it into the shared user data, the save file, the shown name and an event.
 * Both tests read and change the static CurrentUserData, which the constructor prepares.
 */
using System.Numerics;
using Core;
using EventManager;
using EventManager.Model;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Controller.Timezone;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Model.Timezone;

namespace Ombrelix.Client.Tests.L10n;

public class TimeZoneListTests : UserStateTest
{
    private readonly GameObject _root;

    public TimeZoneListTests()
    {
        _root = new GameObject("root", ui: true);
        CurrentUserData.token = "X-Talvek-Token=t";
        CurrentUserData.language = "Japanese";
    }

    private static void Tick() => EngineRuntime.Current.Tick();

    [Fact]
    public void Rows_show_the_zone_in_the_current_language_and_are_reused()
    {
        var list = _root.AddComponent<TimeZoneListController>();

        var row = list.GetItem(80, null);
        var item = row.gameObject.GetComponent<TimeZoneListItem>()!;
        Assert.Equal(("大阪、札幌、東京", "UTC +09:00", 80), (item.placeName!.text, item.offset!.text, item.timezoneID));

        CurrentUserData.language = "English";
        // Passing the old row back in must refill it for zone 32 in the language set just before,
        // not create a second one.
        var reused = list.GetItem(32, row);

        Assert.Same(row, reused);
        Assert.Equal(("Coordinated Universal Time", "UTC +00:00", 32), (item.placeName.text, item.offset.text, item.timezoneID));
        Assert.True(list.ItemSize > 80);
    }

    [Fact]
    public void Picking_a_row_moves_the_mark_at_once_but_stores_only_on_confirmation()
    {
        // The stored zone is set before the rows exist, so the UTC row is expected to carry the
        // mark at first.
        CurrentUserData.timezoneId = 32;
        var panel = new GameObject("panel", ui: true);
        var list = panel.AddComponent<TimeZoneListController>();
        var tokyo = list.GetItem(80, null).gameObject.GetComponent<UserSettingTimeZoneListItem>()!;
        var utc = list.GetItem(32, null).gameObject.GetComponent<UserSettingTimeZoneListItem>()!;
        var menu = new GameObject("menu", ui: true).AddComponent<LanguageTimezoneController>();
        // The menu gets the panel that holds the list, which is how a pick made there can reach
        // the confirmation below.
        menu.userTimeZoneSetting = panel;
        var name = new GameObject("name", ui: true).AddComponent<Text>();
        menu.timeZoneSetting.PlaceName = name;
        var fired = 0;
        EventBus.Instance.StartListening(EventBusType.UPDATE_TIME_ZONE, () => fired++);
        Tick();
        Assert.Equal((false, true), (tokyo.selecting!.activeSelf, utc.selecting!.activeSelf));

        tokyo.OnChangeUserTimeZone();
        Tick();

        Assert.Equal((true, false), (tokyo.selecting.activeSelf, utc.selecting.activeSelf));
        Assert.Equal(80, list.PickedZone);
        Assert.Equal(32, CurrentUserData.timezoneId);
        // The name label still shows the stored zone 32, because picking a row must not look like
        // a saved change.
        Assert.Equal("協定世界時", name.text);
        Assert.False(File.Exists(UserDataFile));

        menu.ChangedUserSettingTimeZone();

        Assert.Equal(80, CurrentUserData.timezoneId);
        Assert.Null(list.PickedZone);

        Assert.Equal("大阪、札幌、東京", name.text);
        Assert.False(panel.activeSelf);
        Assert.Equal(1, fired);
        // Reading the file back proves that the new zone was written and not just kept in memory.
        Assert.Equal(80, UserDataUtils.LoadData()!.timezoneId);
    }
}
