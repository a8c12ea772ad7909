/*
 * Checks the map view: conversion between coordinates, world and screen, and the response to
 * dragging, clicks, wheel, double click and pinch. Each test builds a MapFixture, whose map starts
 * at zoom 10 on 135.5023, 34.6937, and feeds input through it. Many tests note the coordinate
 * under a screen point before a gesture and then ask where that coordinate is drawn afterwards,
 * which shows whether the map moved or zoomed about the right point.
 */
using System.Numerics;
using Ombrelix.Maps.Tests.Support;

namespace Ombrelix.Maps.Tests;

public class MapViewTests
{
    /// <summary>
    /// Compares by distance, as screen positions are floats and do not come out exact.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.05f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(10, 1f, 135.60, 34.75)]
    [InlineData(15, 1f, 135.5100, 34.6900)]
    [InlineData(12, 1.6f, 135.40, 34.60)]
    [InlineData(9, 0.9f, 134.0, 35.5)]
    public void Coordinates_world_and_screen_round_trip(int zoom, float scale, double lng, double lat)
    {
        using var f = new MapFixture();
        f.Map.zoom = zoom;
        f.Map.transform.localScale = new Vector3(scale);
        var world = f.Map.GetWorldPosition(lng, lat);
        f.Map.GetCoordsByWorldPosition(world, out var lng2, out var lat2);
        Assert.Equal(lng, lng2, 5);
        Assert.Equal(lat, lat2, 5);
        var screen = f.Map.GetScreenPosition(lng, lat);
        Assert.True(f.Control.GetCoords(screen, out var lng3, out var lat3));
        // The way through the screen is held to four decimals, one fewer than the way through the
        // world position.
        Assert.Equal(lng, lng3, 4);
        Assert.Equal(lat, lat3, 4);
        // One tile pixel at the current zoom is `scale` screen pixels.
        var (tx, ty) = f.Map.CoordinatesToTile(lng, lat);
        // A tile is 256 pixels wide, so 1/256 of a tile to the east is one tile pixel. At scale
        // 1.6 that must be 1.6 screen pixels.
        var (east, _) = f.Map.TileToCoordinates(tx + 1.0 / 256, ty);
        Assert.Equal(scale, f.Map.GetScreenPosition(east, lat).X - screen.X, 2);
    }

    [Fact]
    public void The_centre_is_at_the_screen_centre_and_magnification_follows_zoom_and_scale()
    {
        using var f = new MapFixture();
        Near(MapFixture.Centre, f.Map.GetScreenPosition(135.5023, 34.6937));
        f.Map.zoom = 9;
        // Magnification is 1 at zoom 9 and doubles with each level: zoom 15 gives 2^6 = 64, and a
        // scale of 1.5 makes it 96.
        Assert.Equal(1f, f.Map.Magnification);
        f.Map.zoom = 15;
        Assert.Equal(64f, f.Map.Magnification);
        f.Map.transform.localScale = new Vector3(1.5f);
        Assert.Equal(96f, f.Map.Magnification);
    }

    [Theory]
    [InlineData(1f, 100f, -50f)]
    [InlineData(1f, -230f, 170f)]
    [InlineData(1.7f, 40f, 90f)]
    public void Dragging_pans_by_exactly_the_dragged_distance(float scale, float dx, float dy)
    {
        using var f = new MapFixture();
        f.Map.transform.localScale = new Vector3(scale);
        var clicks = 0;
        f.Map.OnMapClick += () => clicks++;
        var start = new Vector2(200, 300);
        // Notes the coordinate under the press; after the drag it must lie under the release
        // point, at whatever scale.
        Assert.True(f.Map.GetCoordsByScreen(start, out var lng, out var lat));
        f.MouseDown(start);
        // Moves in five equal steps, so a distance lost or counted twice on the way would show at
        // the end.
        for (var i = 1; i <= 5; i++) f.MouseMove(start + new Vector2(dx, dy) * (i / 5f));
        f.MouseUp(start + new Vector2(dx, dy));
        Near(start + new Vector2(dx, dy), f.Map.GetScreenPosition(lng, lat));
        // A drag must not end in a map click as well.
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_press_that_does_not_drag_is_a_map_click_and_does_not_move_the_map()
    {
        using var f = new MapFixture();
        var clicks = 0;
        f.Map.OnMapClick += () => clicks++;
        f.Map.GetPosition(out var lng, out var lat);
        f.MouseDown(new Vector2(100, 100));
        // The move is about 3.6 px long, too short to start a drag.
        f.MouseMove(new Vector2(103, 102)); // within the click slop
        f.MouseUp(new Vector2(103, 102));
        Assert.Equal(1, clicks);
        Assert.Equal(lng, f.Map.longitude, 9);
        Assert.Equal(lat, f.Map.latitude, 9);
    }

    [Fact]
    public void A_quick_click_that_closes_a_panel_over_the_map_is_not_also_a_map_click()
    {
        using var f = new MapFixture();
        var mapClicks = 0;
        f.Map.OnMapClick += () => mapClicks++;
        var canvas = Ombrelix.Engine.UI.ControlFactory.Canvas("Panel");
        var closes = 0;
        // Declared ahead of the assignment so that the callback can refer to the button. It is set
        // by the time a click can run the callback.
        Ombrelix.Engine.UI.Button? close = null;
        close = Ombrelix.Engine.UI.ControlFactory.Button(canvas.transform, "Close", () => { closes++; close!.gameObject.SetActive(false); }, 200, 100);
        // Anchors and pivot in the middle put the button over the screen centre, where the click
        // will land.
        close.rectTransform!.anchorMin = close.rectTransform.anchorMax = close.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        close.rectTransform.anchoredPosition = Vector2.Zero;
        f.Tick();

        // Press and release inside one frame, as a quick click often is: the button takes it and hides,
        // so nothing is under the pointer by the time the map reads the frame's press.
        var centre = new Vector2(Ombrelix.Engine.Screen.width / 2f, Ombrelix.Engine.Screen.height / 2f);
        f.Input.SetMousePosition(centre);
        f.Input.SetMouseButton(0, true);
        f.Input.SetMouseButton(0, false);
        f.Tick();
        // A second tick would also bring out a map click that is reported one frame late.
        f.Tick();

        Assert.Equal(1, closes);
        Assert.Equal(0, mapClicks);
        // The next click on the now open map is the map's.
        f.MouseDown(centre);
        f.MouseUp(centre);
        Assert.Equal(1, mapClicks);
    }

    [Fact]
    public void Wheel_zoom_keeps_the_point_under_the_pointer_and_stops_at_the_limits()
    {
        using var f = new MapFixture();
        f.Map.SetZoomRange(9, 15);
        var p = new Vector2(120, 400);
        f.Input.SetMousePosition(p);
        // The pointer is in place before the first wheel step, so the zoom has a known point to
        // hold on to.
        f.Tick();
        Assert.True(f.Map.GetCoordsByScreen(p, out var lng, out var lat));
        f.Input.AddScroll(new Vector2(0, 1));
        f.Tick();
        Assert.Equal(11, f.Map.zoom);
        Near(p, f.Map.GetScreenPosition(lng, lat));
        // Ten more steps would lead from 11 to 21, but the range ends at 15. Ten steps back would
        // reach 5 and stop at 9.
        for (var i = 0; i < 10; i++) { f.Input.AddScroll(new Vector2(0, 1)); f.Tick(); }
        Assert.Equal(15, f.Map.zoom);
        for (var i = 0; i < 10; i++) { f.Input.AddScroll(new Vector2(0, -1)); f.Tick(); }
        Assert.Equal(9, f.Map.zoom);
        f.Map.SetZoomRange(-3, 40);
        // A range beyond what the map supports is cut to 1 and 20.
        Assert.Equal((1, 20), f.Map.zoomRange);
    }

    [Fact]
    public void Input_over_the_ui_is_ignored()
    {
        using var f = new MapFixture();
        // Stands in for the UI check: the left 150 pixels of the screen count as covered.
        f.Control.IsPointerOverUi = p => p.X < 150;
        f.Map.GetPosition(out var lng, out var lat);
        f.MouseDown(new Vector2(100, 100));
        f.MouseMove(new Vector2(300, 300));
        // The gesture began over the UI, so it is ignored to its end, even though the pointer has
        // moved out to x = 300.
        f.MouseUp(new Vector2(300, 300));
        f.Input.SetMousePosition(new Vector2(100, 100));
        f.Input.AddScroll(new Vector2(0, 1));
        f.Tick();
        Assert.Equal(lng, f.Map.longitude, 9);
        Assert.Equal(lat, f.Map.latitude, 9);
        Assert.Equal(10, f.Map.zoom);
        // Coordinates are refused for a point under the UI, though the map lies there too.
        Assert.False(f.Control.GetCoords(new Vector2(100, 100), out _, out _));
        Assert.True(f.Control.GetCoords(new Vector2(200, 100), out _, out _));
    }

    [Fact]
    public void Map_updated_fires_once_per_frame_with_a_change_and_zoom_changes_are_observed()
    {
        using var f = new MapFixture();
        // Lets the first update of a new map pass before the handlers start counting.
        f.Tick();
        int updates = 0, zooms = 0;
        f.Map.OnMapUpdated += () => updates++;
        f.Map.OnChangeZoom += () => zooms++;
        f.Tick(3);
        // Frames without a change must not raise the event.
        Assert.Equal(0, updates);
        f.Map.SetPosition(135.6, 34.7);
        f.Map.zoom = 12;
        f.Tick();
        // Position and zoom both changed before this tick, and together they give a single update.
        Assert.Equal(1, updates);
        Assert.Equal(1, zooms);
        f.Map.transform.localScale = new Vector3(1.2f); // fractional zoom is a change of the view too
        f.Tick();
        Assert.Equal(2, updates);
        // Redraw asks for an update although nothing in the view has changed.
        f.Map.Redraw();
        f.Tick();
        Assert.Equal(3, updates);
    }

    [Fact]
    public void Double_click_and_spreading_two_fingers_zoom_in_about_the_pointer()
    {
        using var f = new MapFixture();
        var p = new Vector2(300, 200);
        Assert.True(f.Map.GetCoordsByScreen(p, out var lng, out var lat));
        // Two clicks on the same spot in quick succession count as a double click and zoom in by
        // one level, from 10 to 11.
        f.MouseDown(p); f.MouseUp(p); f.MouseDown(p); f.MouseUp(p);
        Assert.Equal(11, f.Map.zoom);
        Near(p, f.Map.GetScreenPosition(lng, lat));

        var mid = new Vector2(256, 256);
        // The fingers move apart evenly about the midpoint, from 100 to 220 pixels. This factor of
        // 2.2 must give exactly one more level.
        for (var d = 50f; d <= 110f; d += 10f)
        {
            f.Input.SetFinger(1, mid - new Vector2(d, 0));
            f.Input.SetFinger(2, mid + new Vector2(d, 0));
            f.Tick();
        }
        Assert.Equal(12, f.Map.zoom);
        f.Input.LiftFinger(1); f.Input.LiftFinger(2);
        f.Tick(2);
        // Lifting both fingers resets the distance, so that the next pinch does not start from
        // this one's value.
        Assert.Equal(0f, f.Control.lastGestureDistance);
    }
}
