/*
 * Checks how layers are stacked on the map and how they are told that it moved. The first test
 * fills a screen with coverage, rain, rings and a marker and reads the render queues from the
 * recorded draw commands. The second attaches a small MapFollower that counts its notifications
 * through enabling, disabling and destruction.
 */
using Map.Demo;
using Map.Overlays;
using Ombrelix.Client.Tests.Map.Support;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.Map;

public sealed class MapOverlayTests
{
    [Fact]
    public void The_world_layers_draw_bottom_up_in_the_order_of_the_queue_table()
    {
        using var screen = new MapScreenFixture();
        MapScreenFixture.AddRadars();
        screen.Map.zoom = 12;
        screen.View.Coverage.Show([.. MapDemoScene.Radars.Select(r => (r.pos, r.radiusMetres))]);
        screen.Map.markers.Add(135.51, 34.82);
        screen.ShowRings();
        screen.Map.SetPosition(135.51, 34.82); // the demo rain grid
        RainDemo.Draw(screen.View.WorldOverlays);
        screen.Tick(2);

        var list = screen.Frame();
        var queues = list.Commands.OfType<DrawMesh>().Select(m => m.Material.renderQueue).ToList();
        // The commands must already come in ascending queue order, since a later draw covers an
        // earlier one.
        Assert.Equal(queues.Order(), queues);
        // No tile server here: the tiles' queue is checked on the map, the rest in the drawing.
        int[] expected = [RenderQueues.Coverage, RenderQueues.GreyOverlay, RenderQueues.Masks, RenderQueues.RainPlanes, RenderQueues.Rings, RenderQueues.Markers];
        // Distinct keeps the order of first appearance, so this compares the layers from the
        // bottom up.
        Assert.Equal(expected, queues.Distinct());
        Assert.Equal(RenderQueues.Tiles, screen.Map.tileRenderQueue);
        Assert.Equal(RenderQueues.InOrder.Select(l => l.Queue).Order(), RenderQueues.InOrder.Select(l => l.Queue));
        // Sorted order alone would let two layers share a queue; together with this count the
        // queues must strictly rise.
        Assert.Equal(RenderQueues.InOrder.Count, RenderQueues.InOrder.Select(l => l.Queue).Distinct().Count());
    }

    private sealed class Counting : MapFollower
    {
        public int Calls;
        protected override void MapUpdated() => Calls++;
    }

    [Fact]
    public void A_follower_hears_the_map_only_while_enabled_and_catches_up_when_enabled_again()
    {
        using var screen = new MapScreenFixture();
        var follower = new GameObject("follower").AddComponent<Counting>();
        follower.map = screen.Map;
        screen.Tick();
        Assert.Equal(1, follower.Calls); // its first frame

        screen.Map.zoom = 11;
        screen.Tick();
        Assert.Equal(2, follower.Calls);

        follower.gameObject.SetActive(false);
        screen.Map.zoom = 12;
        screen.Tick();
        Assert.Equal(2, follower.Calls);
        follower.gameObject.SetActive(true);
        // No frame is ticked in between, so the catching up happens during activation itself.
        Assert.Equal(3, follower.Calls);

        Component.Destroy(follower.gameObject);
        // A frame passes first so that the destruction has taken effect before the map changes.
        screen.Tick();
        screen.Map.zoom = 13;
        screen.Tick();
        Assert.Equal(3, follower.Calls);
    }
}
