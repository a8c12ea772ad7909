/*
 * Drives the map screen through simulated mouse, wheel, button and finger input and checks zoom
 * level, fractional scale, position and button states. Each test builds its own MapScreenFixture,
 * queues input on it and lets Tick or the fixture's Click and Drag carry it through the frames.
 * The zoom has two parts, a whole level from 9 to 15 and a scale on the map's transform, and the
 * pinch tests watch how one passes into the other. To prove that a point stays put, a test notes
 * its coordinates before the gesture and asks for its screen position afterwards.
 */
using System.Numerics;
using Ombrelix.Client.Tests.Map.Support;

namespace Ombrelix.Client.Tests.Map;

public sealed class MapControllerTests
{
    [Fact]
    public void Coming_up_fixes_the_zoom_range_and_moves_to_the_device_position()
    {
        using var screen = new MapScreenFixture();
        Assert.Equal((9, 15), screen.Map.zoomRange);
        Assert.Equal(MapScreenFixture.Osaka.latitude, screen.Map.latitude, 1e-4);
        // The device position also has to reach the shared CURRENT_LOCATION, not just the map.
        Assert.Equal(MapScreenFixture.Osaka.latitude, global::Core.Config.Const.CURRENT_LOCATION.latitude, 1e-4);
        Assert.True(screen.Controller.isControl);
        Assert.False(screen.View.LocationError.activeSelf);
    }

    [Fact]
    public void Dragging_pans_by_the_dragged_distance()
    {
        using var screen = new MapScreenFixture();
        var from = new Vector2(300, 260);
        var to = new Vector2(420, 330);
        // The place under the pointer is noted before the drag. Afterwards it must lie under the
        // end point, 120 by 70 pixels further on, to within half a pixel.
        Assert.True(screen.Map.GetCoordsByScreen(from, out var lng, out var lat));

        screen.Drag(from, to);

        var now = screen.Map.GetScreenPosition(lng, lat);
        Assert.Equal(to.X, now.X, 0.5);
        Assert.Equal(to.Y, now.Y, 0.5);
    }

    [Fact]
    public void The_wheel_stops_at_15_and_9_and_the_buttons_follow()
    {
        using var screen = new MapScreenFixture();
        var v = screen.View;
        screen.Input.SetMousePosition(MapScreenFixture.Centre);
        // One notch per frame, eight in all for the five levels from 10 up to 15; further down,
        // eight more cover the six levels from 15 to 9. The level has to hold at each limit.
        for (var i = 0; i < 8; i++) { screen.Input.AddScroll(new Vector2(0, 1)); screen.Tick(); }
        screen.Tick();
        Assert.Equal(15, screen.Map.zoom);
        Assert.False(v.Buttons.Plus.interactable);
        Assert.True(v.Buttons.Minus.interactable);

        for (var i = 0; i < 8; i++) { screen.Input.AddScroll(new Vector2(0, -1)); screen.Tick(); }
        screen.Tick();
        Assert.Equal(9, screen.Map.zoom);
        Assert.False(v.Buttons.Minus.interactable);
        // Step 1 of the button rule leaves the plus button as it was: interactable since level 14.
        Assert.True(v.Buttons.Plus.interactable);
    }

    [Fact]
    public void The_buttons_zoom_one_level_about_the_centre_and_stop_at_the_limits()
    {
        using var screen = new MapScreenFixture();
        var v = screen.View;
        Assert.True(screen.Map.GetCoordsByScreen(MapScreenFixture.Centre, out var lng, out var lat));
        screen.Click(v.Buttons.Plus);
        Assert.Equal(11, screen.Map.zoom);
        var centre = screen.Map.GetScreenPosition(lng, lat);
        Assert.Equal(MapScreenFixture.Centre.X, centre.X, 0.5);

        // The map is at 11 here, so six clicks would lead to 17 without the limit; the eight
        // clicks down from 15 would lead to 7.
        for (var i = 0; i < 6; i++) screen.Click(v.Buttons.Plus);
        Assert.Equal(15, screen.Map.zoom);
        Assert.False(v.Buttons.Plus.interactable);
        for (var i = 0; i < 8; i++) screen.Click(v.Buttons.Minus);
        Assert.Equal(9, screen.Map.zoom);
        Assert.False(v.Buttons.Minus.interactable);
    }

    [Fact]
    public void Reaching_a_limit_by_button_snaps_the_fractional_scale_back_to_1()
    {
        using var screen = new MapScreenFixture();
        screen.Map.zoom = 14;
        screen.Map.transform.localScale = new Vector3(1.4f, 1.4f, 1.4f);
        // Called directly and followed by no Tick, so the scale of 1.4 and the position must be
        // reset within the call itself.
        screen.Controller.ZoomButton(true);
        Assert.Equal(15, screen.Map.zoom);
        Assert.Equal(1f, screen.Scale);
        Assert.Equal(Vector3.Zero, screen.Map.transform.position);
    }

    [Fact]
    public void Spreading_two_fingers_from_12_crosses_to_13_with_the_scale_halved_and_the_pinch_point_still()
    {
        using var screen = new MapScreenFixture();
        screen.Map.zoom = 12;
        screen.Tick();
        var mid = new Vector2(330, 270);
        Assert.True(screen.Map.GetCoordsByScreen(mid, out var lng, out var lat));

        // Half the finger distance: the fingers start 100 pixels apart and move 8 further apart
        // each frame. The bound of 400 ends the loop even if the level never changes.
        var half = 50f;
        var scales = new List<float>();
        while (screen.Map.zoom == 12 && half < 400)
        {
            screen.Input.SetFinger(0, mid - new Vector2(half, 0));
            screen.Input.SetFinger(1, mid + new Vector2(half, 0));
            screen.Tick();
            scales.Add(screen.Scale);
            half += 4;
        }

        Assert.Equal(13, screen.Map.zoom);
        Assert.InRange(screen.Scale, 0.9f, 1.2f);
        // The last entry was taken in the frame that changed the level, where the scale is halved,
        // so it is left out. Between the frames before it the scale may not shrink, nor grow by
        // more than a fifth.
        for (var i = 1; i < scales.Count - 1; i++) Assert.InRange(scales[i] / scales[i - 1], 0.999f, 1.2001f);
        Assert.True(scales[^2] >= 1.6f, "the scale grew towards 2 before the level changed");
        var p = screen.Map.GetScreenPosition(lng, lat);
        Assert.Equal(mid.X, p.X, 1.0);
        Assert.Equal(mid.Y, p.Y, 1.0);
        Assert.Equal(screen.Scale * 16, screen.Controller.Magnification, 1e-3);

        // With both fingers lifted, a few frames must clear the stored distance and give control
        // back to the user; otherwise the next gesture would start from old values.
        screen.Input.LiftFinger(0);
        screen.Input.LiftFinger(1);
        screen.Tick(3);
        Assert.Equal(0, screen.Controller.lastGestureDistance);
        Assert.True(screen.View.Control.allowUserControl);
    }

    [Fact]
    public void Pinching_at_9_with_scale_1_leaves_the_map_alone()
    {
        using var screen = new MapScreenFixture();
        screen.Map.zoom = 9;
        screen.Tick();
        // The fingers close from 400 to 140 pixels apart, which asks for a smaller map, but level
        // 9 at scale 1 is already the smallest.
        for (var half = 200f; half > 60; half -= 10)
        {
            screen.Input.SetFinger(0, MapScreenFixture.Centre - new Vector2(half, 0));
            screen.Input.SetFinger(1, MapScreenFixture.Centre + new Vector2(half, 0));
            screen.Tick();
        }
        Assert.Equal(9, screen.Map.zoom);
        Assert.Equal(1f, screen.Scale);
        Assert.False(screen.View.Control.allowTouchZoom);
    }

    [Fact]
    public void Fingers_that_stay_within_a_fifth_of_their_start_distance_never_zoom()
    {
        using var screen = new MapScreenFixture();
        screen.Map.zoom = 12;
        screen.Tick();
        // The start distance is 200, so a fifth either way allows 160 to 240; the extremes here
        // are 168 and 239. The step from 84 to 105 is a change of 25 percent between two frames,
        // so the test fails if the distance is compared with the previous frame instead of the
        // start.
        float[] halves = [100, 110, 119, 90, 84, 105, 119.5f, 100];
        foreach (var half in halves)
        {
            screen.Input.SetFinger(0, MapScreenFixture.Centre - new Vector2(half, 0));
            screen.Input.SetFinger(1, MapScreenFixture.Centre + new Vector2(half, 0));
            screen.Tick();
            Assert.False(screen.View.Control.allowTouchZoom);
        }
        Assert.Equal(200, screen.Controller.lastGestureDistance);
        Assert.Equal(12, screen.Map.zoom);
        Assert.Equal(1f, screen.Scale);
    }

    [Fact]
    public void A_gesture_over_a_map_button_is_not_a_zoom()
    {
        using var screen = new MapScreenFixture();
        screen.Map.zoom = 12;
        screen.Tick();
        var detector = screen.View.Buttons.Plus.GetComponent<global::Map.Ombrelix.ClickDetector>()!;
        // The press is reported by hand and never released, so the button counts as held during
        // the whole gesture. The fingers then spread from 100 to 228 pixels, far more than the
        // fifth that would otherwise start a zoom.
        detector.OnPointerDown(null!);
        for (var half = 50f; half < 120; half += 8)
        {
            screen.Input.SetFinger(0, MapScreenFixture.Centre - new Vector2(half, 0));
            screen.Input.SetFinger(1, MapScreenFixture.Centre + new Vector2(half, 0));
            screen.Tick();
            Assert.False(screen.View.Control.allowTouchZoom);
        }
        Assert.Equal(1f, screen.Scale);
    }

    [Fact]
    public void The_legend_s_info_button_opens_the_how_to_pages_at_the_rain_page()
    {
        using var screen = new MapScreenFixture();
        var howTo = global::App.HowToScreen.Build(screen.Root.transform.parent!);
        // The how-to screen is built separately beside the map, so the controller has to be given
        // it before the info button is clicked.
        screen.Controller.HowToUseGO = howTo;
        screen.Tick();

        screen.Click(screen.View.ExplainRain);
        screen.Tick();

        var pages = howTo.GetComponentInChildren<global::Web.HowTo.HowToUseController>()!;
        Assert.True(howTo.activeInHierarchy);
        Assert.Equal(global::Web.HowTo.HowToUseController.EXPLAIN_RAIN_PAGE, pages.Index);
        // Exactly one of the five pages may be active, and the titles must switch together with
        // the pages.
        Assert.Equal(new[] { false, false, false, true, false }, pages.Pages.Select(p => p.activeSelf));
        Assert.Equal(new[] { false, false, false, true, false }, pages.Titles.Select(t => t.activeSelf));
    }
}
