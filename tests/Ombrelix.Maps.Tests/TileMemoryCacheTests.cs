/*
 * Tests the two tile caches on their own, without a map or a server: the order in which the memory
 * cache evicts and releases textures, and the file names the disk cache writes.
 */
using Ombrelix.Engine;

namespace Ombrelix.Maps.Tests;

public class TileMemoryCacheTests
{
    [Fact]
    public void The_least_recently_used_tile_goes_first_and_is_released()
    {
        var cache = new TileMemoryCache(3);
        var textures = Enumerable.Range(0, 4).Select(_ => new Texture2D(1, 1)).ToArray();
        for (var i = 0; i < 3; i++) cache.Add(new TileKey(5, i, 0), textures[i]);
        // Reading counts as use: from oldest to newest the order is now 1, 2, 0, so adding 3
        // evicts 1.
        Assert.NotNull(cache.Get(new TileKey(5, 0, 0))); // 0 is now the most recent; 1 the least
        cache.Add(new TileKey(5, 3, 0), textures[3]);
        Assert.False(cache.Contains(new TileKey(5, 1, 0)));
        Assert.True(textures[1].IsReleased);
        Assert.True(cache.Contains(new TileKey(5, 0, 0)));
        // Shrinking evicts at once: of 2, 0 and 3 only the last stays.
        cache.SetCapacity(1);
        Assert.Equal([true, true, true, false], textures.Select(t => t.IsReleased)); // only the newest, 3, is kept
        cache.Clear();
        Assert.Equal(0, cache.Count);
        Assert.All(textures, t => Assert.True(t.IsReleased));
    }

    [Fact]
    public void Cache_entries_are_named_by_integers_under_a_hashed_source_folder()
    {
        var root = Directory.CreateTempSubdirectory("ombrelix-disk-").FullName;
        // A source shaped like a path climbing out of the root; it must end up as a hashed folder
        // name.
        var disk = new TileDiskCache(root, "../../../etc/passwd?{z}");
        var info = new TileCacheInfo(DateTimeOffset.UtcNow.AddDays(7), "\"abc\"", null);
        disk.Write(new TileKey(3, 2, 1), [1, 2, 3], info);
        // Zoom 3 has columns 0 to 7, so 9 is out of range and the write is ignored without an
        // exception.
        disk.Write(new TileKey(3, 9, 1), [1, 2, 3], info); // not a tile: nothing written
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(root, p)).Order().ToArray();
        // The one valid write makes two files, the tile and its metadata.
        Assert.Equal(2, files.Length);
        Assert.All(files, p => Assert.Matches(@"^[0-9a-f]{16}[/\\]3[/\\]2[/\\]1\.(tile|meta)$", p));
        var read = disk.TryRead(new TileKey(3, 2, 1));
        Assert.Equal([1, 2, 3], read!.Value.data);
        Assert.Equal("\"abc\"", read.Value.info.ETag);
    }
}
