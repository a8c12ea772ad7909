/*
 * Checks that the map controller counts zoom changes and, at the eleventh, starts the count again
 * at zero and empties the memory cache of tiles.
 */
using Ombrelix.Client.Tests.Map.Support;

namespace Ombrelix.Client.Tests.Map;

public sealed class TileCacheLimitTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public void The_eleventh_zoom_change_clears_the_memory_cache()
    {
        using var screen = new MapScreenFixture(server.TileTemplate);
        var map = screen.Map;
        // Leaves the memory cache as the only store of tiles.
        map.useDiskCache = false;
        screen.TickUntil(() => map.memoryCacheCount >= 12, "the tiles of level 10");
        var oneLevel = map.memoryCacheCount;

        // Between levels 10 and 11: after the first change both levels' tiles stay in memory.
        for (var change = 1; change <= 10; change++)
        {
            // Odd changes zoom in and even ones zoom out, so the tenth ends back at level 10 with
            // the count at 10.
            screen.Controller.ZoomButton(change % 2 == 1);
            if (change == 1) screen.TickUntil(() => map.memoryCacheCount >= oneLevel + 12, "the tiles of level 11");
            else screen.Tick(2);
            Assert.Equal(change, screen.Controller.ZoomCount);
        }
        var cached = map.memoryCacheCount;

        screen.Controller.ZoomButton(true);
        screen.Tick();

        Assert.Equal(0, screen.Controller.ZoomCount);
        // Only a drop is required, not zero, because tiles may already be loading again for the
        // new view.
        Assert.True(map.memoryCacheCount < cached, $"{map.memoryCacheCount} tiles kept of {cached}");
    }
}
