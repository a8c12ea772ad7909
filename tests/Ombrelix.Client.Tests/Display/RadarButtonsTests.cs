/*
 * Exercises the radar buttons on a full map screen by clicking and dragging as a user would. The
 * fixture builds the screen, radars are then registered in the static PAWRMapInfo, and a few ticks
 * let the view take them in before each test starts. After a change to that static state a further
 * tick is needed before the buttons reflect it.
 */
using System.Numerics;
using Core;
using Display;
using Ombrelix.Client.Tests.Map.Support;
using Ombrelix.Engine.UI;
using Ui;

namespace Ombrelix.Client.Tests.Display;

public sealed class RadarButtonsTests : IDisposable
{
    private readonly MapScreenFixture _screen;
    public RadarButtonsTests()
    {
        _screen = new MapScreenFixture();
        MapScreenFixture.AddRadars();
        _screen.Tick(2);
    }

    public void Dispose()
    {
        _screen.Dispose();
    }

    /// <summary>
    /// Reads the lit state from the icon's colour, the one visible sign of it; inactive children
    /// are included so that a hidden icon is still found.
    /// </summary>
    private bool Lit => _screen.View.RadarButtons.ShowRadar.GetComponentInChildren<VectorIcon>(includeInactive: true)!.color == Theme.Accent;

    /// <summary>
    /// Moves the map 80 pixels sideways and 40 vertically, enough that the radar no longer lies
    /// where it was recorded.
    /// </summary>
    private void Pan() => _screen.Drag(MapScreenFixture.Centre, MapScreenFixture.Centre + new Vector2(-80, 40));

    [Fact]
    public void The_show_radar_icon_is_lit_while_the_map_still_shows_the_radar_where_it_was_last_recorded_also_at_the_map_s_centre()
    {
        Assert.True(Lit, "recorded at the first frame with a radar; the map has not moved");
        Pan();
        Assert.False(Lit);

        // Centred on the radar, which then lies at world zero.
        _screen.Click(_screen.View.RadarButtons.ShowRadar);
        _screen.Tick(3);
        // World zero is a valid recorded place, and the icon must be lit there as anywhere else.
        var pos = PAWRMapInfo.RegionByPos[PAWRMapInfo.CurrentRadarID];
        Assert.InRange(_screen.Map.GetWorldPosition(pos.longitude, pos.latitude).Length(), 0, 0.001f);
        Assert.True(Lit);
        Pan();
        Assert.False(Lit);
        // More frames after the pan must not record the new place by themselves, or the icon would
        // light up again without a click.
        _screen.Tick(3);
        Assert.False(Lit);

        PAWRMapInfo.Clear();
        _screen.Tick();
        Assert.False(Lit);
    }

    [Fact]
    public void Show_radar_says_so_when_the_map_already_shows_the_radar_or_no_radar_is_known()
    {
        var toast = Notification.View.ToastView.BuildController(isPC: true).ObjectOf(Notification.Model.NotificationType.Toast)!.GetComponent<Notification.View.Toast>()!;
        var shown = new List<string>();
        // Replaces the text lookup so that each message shown is recorded by its key, independent
        // of language.
        toast.Localize = key => { shown.Add(key); return key; };
        var button = _screen.View.RadarButtons.ShowRadar;

        // After a pan the first click moves the map back and shows no message; the second finds
        // the radar already in place and says so.
        Pan();
        _screen.Click(button);
        Assert.Empty(shown);
        _screen.Click(button);
        Assert.Equal(["RadarAlreadyShown"], shown);

        // The tick lets the view notice that the radars are gone before the click.
        PAWRMapInfo.Clear();
        _screen.Tick();
        _screen.Click(button);
        Assert.Equal(["RadarAlreadyShown", "RadarNotKnown"], shown);
    }

    [Fact]
    public void The_automatic_reload_notice_lies_inside_the_window_margin()
    {
        var view = _screen.View.RadarButtons;
        var auto = view.AutoReloadSwitch;
        _screen.Click(view.AutoReload);
        _screen.Tick(2);
        // The notice exists as four objects, on and off in two languages. Single demands that
        // exactly one is active, so a missing or doubled notice fails here.
        var shown = new[] { auto.NotificationAutoUpdateOnEng, auto.NotificationAutoUpdateOffEng, auto.NotificationAutoUpdateOn, auto.NotificationAutoUpdateOff }
            .Single(n => n!.activeInHierarchy)!;
        var notice = shown.rectTransform!.GetScreenRect();
        var row = ((global::Ombrelix.Engine.RectTransform)view.transform).GetScreenRect();
        // The right edge may pass the button row's by half a pixel to allow for rounding.
        Assert.True(notice.xMax <= row.xMax + 0.5f && notice.xMin >= 0, $"the notice at {notice}, the buttons at {row}, the window {Ombrelix.Engine.Screen.width} wide");
    }

    [Fact]
    public void The_rings_switch_shows_and_hides_every_ring_distance()
    {
        var texts = _screen.View.Scale.txtConcentricCircle!;
        Assert.Equal(4, texts.Length);
        // Checked hidden, shown and hidden again, so that one ring that misses the switch in
        // either direction is caught.
        Assert.All(texts, t => Assert.False(t.gameObject.activeInHierarchy));
        _screen.Click(_screen.View.RadarButtons.Rings);
        Assert.All(texts, t => Assert.True(t.gameObject.activeInHierarchy));
        _screen.Click(_screen.View.RadarButtons.Rings);
        Assert.All(texts, t => Assert.False(t.gameObject.activeInHierarchy));
    }
}
