/*
 * Checks how the tile folder on disk is kept within bounds, by starting real servers on temporary
 * folders and looking at the files they leave. Capacities are set as multiples of one measured
 * tile, which makes it predictable which tiles must go. The order of the fetches matters, as it
 * decides which tile was used least recently.
 */
using System.Net;
using Ombrelix.Server.Geocoding;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Tests.Support;
using Ombrelix.Server.Tiles;

namespace Ombrelix.Server.Tests.Tiles;

public sealed class TileDiskCacheTests
{
    // Tiles of the open Pacific at zoom 8 are plain sea, so every one of them takes the same number of bytes.
    private static readonly TileAddress[] Sea = Enumerable.Range(0, 6).Select(i => new TileAddress(8, 232 + i, 110)).ToArray();

    private static string FileOf(string folder, TileAddress tile) => Path.Combine(folder, "tiles", TileStore.RenderVersion, TileStore.RelativePath(tile, TileLanguage.English));

    private static long CacheBytes(string folder) =>
        new DirectoryInfo(Path.Combine(folder, "tiles")).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);

    /// <summary>
    /// Turns bytes into the fractional megabytes the setting takes: 4500 bytes become about
    /// 0.00429. The round-trip format and invariant culture keep the value exact and its decimal
    /// point a point on any machine.
    /// </summary>
    private static Dictionary<string, string?> Settings(long capacityBytes)
    {
        var settings = ServerFixture.Settings();
        settings["Tiles:DiskCacheMegabytes"] = (capacityBytes / (1024.0 * 1024.0)).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        return settings;
    }

    [Fact]
    public async Task The_disk_cache_keeps_to_its_size_by_dropping_the_least_recently_used_tiles()
    {
        // Renders one sea tile directly to learn its size, so the capacities below keep fitting if
        // the drawing style changes.
        long tileBytes = new TileRenderer(Basemap.LoadBundled(), Gazetteer.LoadBundled()).Render(Sea[0]).Length;
        var folder = Directory.CreateTempSubdirectory("ombrelix-tiles-lru-").FullName;
        try
        {
            // Room for four and a half tiles: four fit, and the fifth forces exactly one out.
            await using (var server = await OmbrelixServer.StartAsync(Settings(tileBytes * 9 / 2), folder))
            {
                using var client = new HttpClient { BaseAddress = server.BaseAddress };
                async Task Fetch(TileAddress t) => Assert.Equal(HttpStatusCode.OK, (await client.GetAsync($"tiles/{t}.png")).StatusCode);

                foreach (var tile in Sea[..4])
                    await Fetch(tile);
                await Fetch(Sea[0]);  // used again: now the second is the least recently used
                await Fetch(Sea[4]);

                // Tile 0 was the oldest written but was read again, so tile 1 must go; dropping by
                // age of writing alone would fail here.
                Assert.False(File.Exists(FileOf(folder, Sea[1])));
                Assert.All(new[] { Sea[0], Sea[2], Sea[3], Sea[4] }, t => Assert.True(File.Exists(FileOf(folder, t)), $"{t}"));
                Assert.True(CacheBytes(folder) <= tileBytes * 9 / 2);

                // Beyond the data's detail nothing is written at all.
                var deep = new TileAddress(15, 29100, 12920);
                await Fetch(deep);
                Assert.False(File.Exists(FileOf(folder, deep)));
            }

            // A later server with less room trims what it finds to its size, keeping the latest.
            await using var smaller = await OmbrelixServer.StartAsync(Settings(tileBytes * 5 / 2), folder);
            using var again = new HttpClient { BaseAddress = smaller.BaseAddress };
            Assert.Equal(HttpStatusCode.OK, (await again.GetAsync($"tiles/{Sea[5]}.png")).StatusCode);
            Assert.True(CacheBytes(folder) <= tileBytes * 5 / 2);
            Assert.True(File.Exists(FileOf(folder, Sea[5])));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Tiles_of_an_older_look_are_removed_from_the_disk_at_start()
    {
        var folder = Directory.CreateTempSubdirectory("ombrelix-tiles-old-").FullName;
        try
        {
            // Plants a file under another version's folder. It must be gone once a server has
            // started on the folder and answered a request.
            var old = Path.Combine(folder, "tiles", "v1", "7", "113");
            Directory.CreateDirectory(old);
            File.WriteAllBytes(Path.Combine(old, "50.png"), new byte[1000]);
            // Declared inside the try, so the server is disposed before the finally block deletes
            // its folder.
            await using var server = await OmbrelixServer.StartAsync(ServerFixture.Settings(), folder);
            using var client = new HttpClient { BaseAddress = server.BaseAddress };
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("tiles/7/113/50.png")).StatusCode);
            Assert.False(Directory.Exists(Path.Combine(folder, "tiles", "v1")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
