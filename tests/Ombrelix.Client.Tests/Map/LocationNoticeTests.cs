/*
 * Covers the notice shown when the device cannot be located: where it sits, that it does not block
 * the map, and how it goes away. The tests start from FailingToLocate, which swaps in a location
 * service without a position, asks for the location and ticks frames until the notice appears.
 */
using System.Numerics;
using Ombrelix.Client.Tests.Map.Support;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Maps;

namespace Ombrelix.Client.Tests.Map;

public sealed class LocationNoticeTests
{
    /// <summary>
    /// The caller owns the returned screen and must dispose it.
    /// </summary>
    private static MapScreenFixture FailingToLocate(out GameObject notice)
    {
        var screen = new MapScreenFixture();
        notice = screen.View.LocationError;
        Assert.False(notice.activeSelf);
        screen.Controller.locationService = new LocationService(new global::Map.Demo.MapDemoScene.NoDeviceLocation());
        screen.Controller.FindLocation();
        // A lambda cannot capture an out parameter, so the wait below uses a local copy.
        var shown = notice;
        screen.TickUntil(() => shown.activeSelf, "the location notice");
        return screen;
    }

    [Fact]
    public void The_notice_sits_beside_the_here_button_and_leaves_the_map_to_drag_and_zoom()
    {
        using var screen = FailingToLocate(out var notice);
        var card = ((RectTransform)notice.transform).GetScreenRect();
        var here = ((RectTransform)screen.Named<Button>("HereButton").transform).GetScreenRect();
        Assert.True(card.xMax <= here.xMin, "the notice is left of the button");
        Assert.Equal(here.center.Y, card.center.Y, 0.5);

        // From the middle of the window, where a modal card would sit.
        var from = MapScreenFixture.Centre;
        var to = from - new Vector2(120, 60);
        // The coordinate under the pointer is noted before the drag, and afterwards it must appear
        // where the pointer ended.
        Assert.True(screen.Map.GetCoordsByScreen(from, out var lng, out var lat));
        screen.Drag(from, to);
        var now = screen.Map.GetScreenPosition(lng, lat);
        Assert.Equal(to.X, now.X, 0.5);
        Assert.Equal(to.Y, now.Y, 0.5);

        var zoom = screen.Map.zoom;
        screen.Input.SetMousePosition(MapScreenFixture.Centre);
        screen.Input.AddScroll(new Vector2(0, 1));
        screen.Tick(2);
        Assert.Equal(zoom + 1, screen.Map.zoom);
        Assert.True(notice.activeSelf);
    }

    [Fact]
    public void The_notice_hides_after_five_seconds_and_a_new_failure_shows_it_for_its_full_time()
    {
        using var screen = FailingToLocate(out var notice);
        screen.Tick(60);
        Assert.True(notice.activeSelf);

        // The second failure must restart the countdown. By the next check more than 120 frames
        // have passed since the first notice, while the last lines show that 76 frames after a
        // failure are enough to hide it.
        screen.Controller.FindLocation();
        screen.TickUntil(() => screen.Controller.locationService!.status == LocationServiceStatus.Failed, "the second failure");
        screen.Tick(60);
        Assert.True(notice.activeSelf);
        screen.Tick(16);
        Assert.False(notice.activeSelf);
    }

    [Fact]
    public void A_click_on_the_notice_hides_it()
    {
        using var screen = FailingToLocate(out var notice);
        screen.Click(notice.GetComponent<Image>()!);
        Assert.False(notice.activeSelf);
    }
}
