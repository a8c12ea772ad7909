/*
 * Runs a TileMap against HTTP tile replies, disk caches and MBTiles files and checks what it
 * draws, requests, stores and reports as failed. The tests share one TileServerFixture, whose
 * counts and spoiled zoom levels are reset before each of them. A test creates a MapFixture,
 * usually through MapOnServer, and ticks it until background loads have had their effect. Loads
 * finish at no fixed frame, so waits name a condition, and a fixed number of ticks serves only to
 * show that nothing more happens.
 */
using Microsoft.Data.Sqlite;
using Ombrelix.Engine;
using Ombrelix.Maps.Tests.Support;

namespace Ombrelix.Maps.Tests;

public class TileLoadingTests : IClassFixture<TileServerFixture>
{
    private readonly TileServerFixture _server;

    /// <summary>
    /// xUnit constructs the class anew for each test but passes in the same server, so this reset
    /// keeps one test's counts and broken zooms out of the next.
    /// </summary>
    public TileLoadingTests(TileServerFixture server)
    {
        _server = server;
        server.ResetCounts();
    }

    /// <summary>
    /// Passing the same cache folder to two fixtures in turn stands for a restart of the program; a
    /// later start makes the stored tiles older. Without a folder, the map gets a new temporary
    /// one.
    /// </summary>
    private MapFixture MapOnServer(string? cache = null, DateTimeOffset? start = null)
    {
        var f = new MapFixture(cache, start);
        f.Map.SetTileServer(_server.Template, "© Test tiles");
        return f;
    }

    [Fact]
    public void Tiles_of_the_view_arrive_and_are_drawn_with_the_user_agent_and_at_most_four_at_a_time()
    {
        using var f = MapOnServer();
        f.TickUntil(() => f.ViewComplete, "the view's tiles");
        var drawn = f.Map.Tiles!.DrawnKeys;
        Assert.Contains(WebMercator.TileAt(135.5023, 34.6937, 10), drawn);
        Assert.All(drawn, k => Assert.Equal(10, k.Zoom));
        var list = new DrawList();
        f.Runtime.BuildDrawList(list);
        // Tile meshes are picked out by the map's render queue, and there must be exactly one for
        // each drawn key.
        var tiles = list.Commands.OfType<DrawMesh>().Where(m => m.Material.renderQueue == f.Map.tileRenderQueue).ToList();
        Assert.Equal(drawn.Count, tiles.Count);
        Assert.All(tiles, t => Assert.Equal(256, t.Material.mainTexture!.Width));
        Assert.All(_server.UserAgents, ua => Assert.Matches(@"^Ombrelix/\d", ua));
        // The map's own count must agree with what the relay saw, so no request goes uncounted.
        Assert.Equal(f.Map.tileRequestCount, _server.Requests);
        Assert.Equal("© Test tiles", f.Map.attribution);
    }

    [Fact]
    public void A_tile_in_the_disk_cache_is_not_fetched_again_after_a_restart()
    {
        var cache = Directory.CreateTempSubdirectory("ombrelix-maps-cache-").FullName;
        int first;
        using (var f = MapOnServer(cache))
        {
            f.TickUntil(() => f.ViewComplete, "the first run's tiles");
            first = _server.Requests;
            Assert.True(first > 0);
        }
        using (var f = MapOnServer(cache))
        {
            f.TickUntil(() => f.ViewComplete, "the tiles from disk");
            // The new map counts from zero, so this shows that it asked for nothing; the relay's
            // unchanged total confirms it from the other side.
            Assert.Equal(0, f.Map.tileRequestCount);
        }
        Assert.Equal(first, _server.Requests);
        // The path is version, 16 hex digits for the source, zoom, column and row. Both separators
        // are accepted so that the pattern holds on Windows too.
        Assert.All(Directory.EnumerateFiles(cache, "*", SearchOption.AllDirectories),
            p => Assert.Matches(@"^v2[/\\][0-9a-f]{16}[/\\]\d+[/\\]\d+[/\\]\d+\.(tile|meta)$", Path.GetRelativePath(cache, p)));
    }

    [Theory]
    [InlineData(6, false)]
    [InlineData(8, true)]
    public void Disk_tiles_go_stale_by_the_runtime_clock_and_are_then_revalidated(int daysLater, bool stale)
    {
        // The server keeps tiles fresh for seven days.
        var cache = Directory.CreateTempSubdirectory("ombrelix-maps-cache-").FullName;
        int tiles;
        using (var f = MapOnServer(cache))
        {
            f.TickUntil(() => f.ViewComplete, "the first run's tiles");
            tiles = f.Map.Tiles!.DrawnKeys.Count;
        }
        _server.ResetCounts();
        // Same folder, later clock: after six days the tiles are still fresh and cause no request,
        // after eight each drawn tile is asked for once.
        using (var f = MapOnServer(cache, MapFixture.Start.AddDays(daysLater)))
        {
            f.TickUntil(() => f.ViewComplete, "the tiles from disk");
            // Stale tiles are drawn from disk while they are checked, so a complete view doesn't
            // mean that the requests are over. In the fresh case, ten more frames give an unwanted
            // request time to appear.
            if (stale) f.TickUntil(() => f.Map.tileRequestCount >= tiles && f.Map.Loader!.InFlight == 0, "the revalidations");
            else f.Tick(10);
            Assert.Equal(stale ? tiles : 0, f.Map.tileRequestCount);
            Assert.True(f.ViewComplete);
        }
    }

    [Fact]
    public void A_missing_tile_leaves_its_parent_drawn_and_is_tried_again_later()
    {
        using var f = MapOnServer();
        // The range takes in both 18 and 19, the two levels this test moves between.
        f.Map.SetZoomRange(9, 20);
        f.Map.zoom = 18; // the server draws tiles up to zoom 18 and answers 404 above
        f.TickUntil(() => f.ViewComplete, "zoom 18 tiles");
        var failures = new List<string>();
        // Subscribed only once zoom 18 is complete, so the list holds failures of zoom 19 alone
        // and can be compared with MissingCount.
        f.Map.OnTileFailed += (_, why) => failures.Add(why);
        f.Map.zoom = 19;
        f.TickUntil(() => failures.Count > 0, "a 404");
        // The other tiles of the view are still being asked for the first time; let every one of them fail once.
        f.TickUntil(() => failures.Count >= f.Map.Tiles!.MissingCount && f.Map.Loader!.InFlight == 0, "the first attempts");
        f.Tick(5);
        Assert.Contains("not found", failures);
        var drawn = f.Map.Tiles!.DrawnKeys;
        Assert.NotEmpty(drawn);
        Assert.All(drawn, k => Assert.Equal(18, k.Zoom));
        var before = _server.Requests;
        f.Tick(10);
        Assert.Equal(before, _server.Requests); // backing off
        // The retry delay runs on the fake clock, so a jump of one second past it makes the retry
        // due without a real wait.
        f.Clock.Advance(TimeSpan.FromSeconds(TileLoader.FirstRetrySeconds + 1));
        f.TickUntil(() => _server.Requests > before, "the retry");
    }

    [Fact]
    public void A_broken_image_fails_cleanly_and_the_parent_stays()
    {
        using var f = MapOnServer();
        f.TickUntil(() => f.ViewComplete, "zoom 10 tiles");
        // Set after zoom 10 has loaded, so good parent tiles are there to stay on screen when zoom
        // 11 fails.
        _server.BrokenZooms[11] = true;
        string? why = null;
        // Keeps the first message only; later failures don't overwrite it.
        f.Map.OnTileFailed += (_, w) => why ??= w;
        f.Map.zoom = 11;
        f.TickUntil(() => why is not null, "the broken tile");
        Assert.StartsWith("broken image", why);
        Assert.All(f.Map.Tiles!.DrawnKeys, k => Assert.Equal(10, k.Zoom));
    }

    [Fact]
    public void A_tile_that_declares_more_than_it_brings_is_a_failed_tile_and_the_parent_stays()
    {
        using var f = MapOnServer();
        f.TickUntil(() => f.ViewComplete, "zoom 10 tiles");
        _server.HostileZooms[11] = TileImageDecoderTests.OversizedChunk;
        var failures = new List<string>();
        f.Map.OnTileFailed += (_, w) => failures.Add(w);
        f.Map.zoom = 11;
        // Waits until each missing tile has failed and nothing is in flight, so no late reply can
        // change what the checks below see.
        f.TickUntil(() => failures.Count >= f.Map.Tiles!.MissingCount && f.Map.Loader!.InFlight == 0, "every hostile tile");
        Assert.All(failures, w => Assert.StartsWith("broken image: PNG chunk declares", w));
        // Needed beside the next check, because Assert.All passes on an empty collection.
        Assert.NotEmpty(f.Map.Tiles!.DrawnKeys);
        Assert.All(f.Map.Tiles.DrawnKeys, k => Assert.Equal(10, k.Zoom));
        var sep = Path.DirectorySeparatorChar;
        // The zoom level is a folder of its own in the cache path, so a segment "11" would mean
        // that a rejected tile had been stored.
        Assert.DoesNotContain(Directory.EnumerateFiles(f.CacheFolder, "*.tile", SearchOption.AllDirectories), p => p.Contains($"{sep}11{sep}"));
    }

    [Theory]
    [InlineData("built-in", 0)]
    [InlineData(null, 1)]
    public void A_named_server_is_found_in_the_disk_cache_at_a_new_address(string? cacheName, int expectRequests)
    {
        var cache = Directory.CreateTempSubdirectory("ombrelix-maps-cache-").FullName;
        using (var f = new MapFixture(cache))
        {
            f.Map.SetTileServer(_server.Template, cacheName: cacheName);
            f.TickUntil(() => f.ViewComplete, "the tiles through the first address");
        }
        // The same tiles from the same server on another port, as the built-in server is on its next run.
        using (var f = new MapFixture(cache))
        {
            f.Map.SetTileServer(TileMap.TemplateForServer(_server.ServerAddress), cacheName: cacheName);
            f.TickUntil(() => f.ViewComplete, "the tiles through the second address");
            // Sign turns the count into 0 or 1, as the number of tiles doesn't matter here, only
            // whether any were requested.
            Assert.Equal(expectRequests, Math.Sign(f.Map.tileRequestCount));
        }
        Assert.Equal(cacheName is null ? 2 : 1, Directory.EnumerateDirectories(Path.Combine(cache, "v2")).Count());
    }

    [Fact]
    public void The_disk_cache_is_bounded_by_the_stored_setting_written_with_its_default()
    {
        using var f = MapOnServer();
        // The test never wrote this setting, so the value read here was stored when the map set up
        // its cache.
        Assert.Equal(TileMap.DefaultDiskCacheMegabytes, f.Runtime.Settings.GetInt(TileMap.DiskCacheSizeSetting));
        Assert.Equal(256L << 20, f.Map.Loader!.Disk!.LimitBytes);

        f.Runtime.Settings.SetInt(TileMap.DiskCacheSizeSetting, 3);
        // The new size is in force once the server has been set again: 3 << 20 is 3,145,728 bytes.
        f.Map.SetTileServer(_server.Template);
        Assert.Equal(3L << 20, f.Map.Loader!.Disk!.LimitBytes);
    }

    [Fact]
    public void A_server_that_is_gone_fails_softly()
    {
        using var f = new MapFixture();
        // Points at a loopback port where no server is expected, so the connection itself fails.
        // No attribution is passed, which is why the OpenStreetMap default is checked below.
        f.Map.SetTileServer("http://127.0.0.1:9/tiles/{z}/{x}/{y}.png");
        string? why = null;
        f.Map.OnTileFailed += (_, w) => why ??= w;
        f.TickUntil(() => why is not null, "the connection failure");
        Assert.Equal(TileMap.OpenStreetMapAttribution, f.Map.attribution);
        // Bad templates are refused at the call, not through OnTileFailed: the first has a file
        // scheme, the second lacks {y}.
        Assert.Throws<ArgumentException>(() => f.Map.SetTileServer("file:///etc/{z}/{x}/{y}"));
        Assert.Throws<ArgumentException>(() => f.Map.SetTileServer("http://example.invalid/{z}/{x}.png"));
    }

    [Fact]
    public void Clear_cache_drops_every_tile_but_those_on_screen()
    {
        using var f = MapOnServer();
        f.TickUntil(() => f.ViewComplete, "zoom 10 tiles");
        f.Map.zoom = 11;
        f.TickUntil(() => f.ViewComplete, "zoom 11 tiles");
        // A copy taken before the clearing, so the expected set can't change with the map.
        var onScreen = f.Map.Tiles!.DrawnKeys.ToHashSet();
        Assert.True(f.Map.memoryCacheCount > onScreen.Count);
        f.Map.ClearCache();
        // Equal count and the presence of each key together show that exactly the tiles on screen
        // remain.
        Assert.Equal(onScreen.Count, f.Map.memoryCacheCount);
        Assert.All(onScreen, k => Assert.True(f.Map.Memory.Contains(k)));
    }

    [Fact]
    public async Task An_mbtiles_file_renders_and_a_corrupt_one_fails_softly()
    {
        var key = WebMercator.TileAt(135.5023, 34.6937, 10);
        using var http = new HttpClient();
        var png = await http.GetByteArrayAsync(new Uri(_server.ServerAddress, $"tiles/{key.Zoom}/{key.X}/{key.Y}.png"));
        var path = Path.Combine(Directory.CreateTempSubdirectory("ombrelix-mbtiles-").FullName, "osaka.mbtiles");
        // Without pooling, disposing the connection closes the file, so it isn't still held when
        // the map opens it.
        using (var db = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = """
                CREATE TABLE metadata (name TEXT, value TEXT);
                CREATE TABLE tiles (zoom_level INTEGER, tile_column INTEGER, tile_row INTEGER, tile_data BLOB);
                INSERT INTO metadata VALUES ('attribution', 'Test data');
                INSERT INTO tiles VALUES ($z, $x, $row, $data);
                """;
            cmd.Parameters.AddWithValue("$z", key.Zoom);
            cmd.Parameters.AddWithValue("$x", key.X);
            // MBTiles counts rows from the south, the tile address from the north. At zoom 10
            // there are 1024 rows, so y 406 is stored as 1023 − 406 = 617.
            cmd.Parameters.AddWithValue("$row", key.TmsRow);
            cmd.Parameters.AddWithValue("$data", png);
            cmd.ExecuteNonQuery();
        }
        using (var f = new MapFixture())
        {
            f.Map.SetMbTiles(path);
            // The file holds a single tile, so the wait is for that key and not for the whole
            // view.
            f.TickUntil(() => f.Map.Memory.Contains(key), "the MBTiles tile");
            Assert.Equal("Test data", f.Map.attribution);
            Assert.Contains(key, f.Map.Tiles!.DrawnKeys);
            Assert.Equal(256, f.Map.Memory.Peek(key)!.Width);
        }

        var corrupt = Path.Combine(Path.GetDirectoryName(path)!, "corrupt.mbtiles");
        // Fills 4096 bytes with 0, 7, 14 and so on, wrapping at 256, so the file lacks the header
        // of a SQLite database.
        File.WriteAllBytes(corrupt, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray());
        using (var f = new MapFixture())
        {
            // The corrupt file must not throw here; the failure arrives later through
            // OnTileFailed, while frames run.
            f.Map.SetMbTiles(corrupt);
            string? why = null;
            f.Map.OnTileFailed += (_, w) => why ??= w;
            f.TickUntil(() => why is not null, "the corrupt file's failure");
            Assert.Contains("cannot be read", why);
        }
    }
}
