/*
 * Checks how markers react to a simulated mouse, to zoom and scale changes and to removal by tag.
 * The tests put markers on a MapFixture's map, which starts at 135.5023, 34.6937 in the middle of
 * the screen, and tick it before the first click or lookup so that the map has processed them.
 * Screen y grows upward, and a marker's image stands on its geographic point, so offsets are added
 * to y to hit it.
 */
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Maps.Tests.Support;

namespace Ombrelix.Maps.Tests;

public class MarkerTests
{
    [Fact]
    public void Clicking_a_marker_raises_its_click_and_not_the_map_click()
    {
        using var f = new MapFixture();
        var marker = f.Map.markers.Add(135.6, 34.75, new Texture2D(20, 30));
        marker.customData = "{\"latitude\":34.75}";
        int markerClicks = 0, mapClicks = 0;
        marker.OnClick += _ => markerClicks++;
        f.Map.OnMapClick += () => mapClicks++;
        f.Tick();
        var at = f.Map.GetScreenPosition(135.6, 34.75) + new Vector2(0, 10); // the image stands above its point
        f.MouseDown(at); f.MouseUp(at);
        Assert.Equal((1, 0), (markerClicks, mapClicks));
        // 10 + 60 puts this click 70 pixels above the point, past the 30-pixel image, so it falls
        // through to the map.
        f.MouseDown(at + new Vector2(0, 60)); f.MouseUp(at + new Vector2(0, 60));
        Assert.Equal((1, 1), (markerClicks, mapClicks));
    }

    [Fact]
    public void Roll_over_and_roll_out_follow_the_mouse()
    {
        using var f = new MapFixture();
        var marker = f.Map.markers.Add(135.5023, 34.6937, new Texture2D(24, 24));
        var events = new List<string>();
        marker.OnRollOver += _ => events.Add("over");
        marker.OnRollOut += _ => events.Add("out");
        f.Tick();
        f.MouseMove(MapFixture.Centre + new Vector2(0, 12));
        // Still inside the 24 × 24 image, so this move must not add a second "over".
        f.MouseMove(MapFixture.Centre + new Vector2(2, 14));
        f.MouseMove(new Vector2(20, 20));
        Assert.Equal(["over", "out"], events);
        Assert.False(marker.isHovered);
    }

    [Fact]
    public void Markers_keep_their_pixel_size_across_zoom_levels_and_hide_outside_their_range()
    {
        using var f = new MapFixture();
        var marker = f.Map.markers.Add(135.5023, 34.6937, new Texture2D(20, 40));
        marker.range = (9, 12);
        f.Tick();
        // Two pixels below the top edge of a 40-pixel image; the probe at 42 lies two pixels above
        // it. Together they pin the height.
        var top = MapFixture.Centre + new Vector2(0, 38);
        Assert.Same(marker, f.Map.GetMarkerAt(top));
        f.Map.zoom = 12;
        f.Tick();
        Assert.Same(marker, f.Map.GetMarkerAt(top));
        Assert.Null(f.Map.GetMarkerAt(MapFixture.Centre + new Vector2(0, 42)));
        // One past the range's upper end. The hit at zoom 12 above shows that the end itself still
        // counts as inside.
        f.Map.zoom = 13;
        f.Tick();
        Assert.Null(f.Map.GetMarkerAt(top));
        marker.scale = 0.5f; // undo a map scale of 2
        f.Map.zoom = 12;
        f.Map.transform.localScale = new Vector3(2f);
        f.Tick();
        Assert.Same(marker, f.Map.GetMarkerAt(top));
        Assert.Null(f.Map.GetMarkerAt(MapFixture.Centre + new Vector2(0, 42)));
    }

    [Fact]
    public void Removing_by_tag_takes_only_the_tagged_markers_off_the_map()
    {
        using var f = new MapFixture();
        var search = f.Map.markers.Add(135.5023, 34.6937);
        search.tags.Add("search");
        var radar = f.Map.markers.Add(135.5023, 34.6937);
        radar.tags.Add("radar");
        var place = f.Map.markers.Add(135.7, 34.8);
        // The searched tag comes second here, so a removal that looked only at the first tag would
        // miss this marker.
        place.tags.AddRange(["P-1", "search"]);
        f.Tick();
        Assert.Equal(2, f.Map.markers.RemoveByTag("search"));
        Assert.Equal([radar], f.Map.markers.items);
        // The list closes up after a removal: radar moves from index 1 to 0.
        Assert.Equal(0, f.Map.markers.IndexOfTag("radar"));
        f.Tick();
        // The removed search marker stood on this same spot, so the lookup must not find it any
        // more.
        Assert.Same(radar, f.Map.GetMarkerAt(MapFixture.Centre + new Vector2(0, 10)));
        Assert.Single(f.Runtime.Scenes.FindAll<MeshRenderer>(false), r => r.material?.renderQueue == f.Map.markerRenderQueue && r.enabled);
    }
}
