/*
 * Checks how the memory and disk tile caches evict, name and clean up their entries, without a map
 * or a server. The disk tests each work in a temporary folder of their own and pass the clock in
 * as a delegate, so the age and order of use of entries are under the test's control.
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
        Assert.NotNull(cache.Get(new TileKey(5, 0, 0))); // 0 is now the most recent; 1 the least
        cache.Add(new TileKey(5, 3, 0), textures[3]);
        Assert.False(cache.Contains(new TileKey(5, 1, 0)));
        Assert.True(textures[1].IsReleased);
        Assert.True(cache.Contains(new TileKey(5, 0, 0)));
        // From least to most recent the cache now holds 2, 0 and 3, so shrinking to one evicts 2
        // and 0 at once.
        cache.SetCapacity(1);
        Assert.Equal([true, true, true, false], textures.Select(t => t.IsReleased)); // only the newest, 3, is kept
        cache.Clear();
        Assert.Equal(0, cache.Count);
        // The cache owns the textures added to it and releases them on eviction and on Clear, so
        // callers must not go on using them.
        Assert.All(textures, t => Assert.True(t.IsReleased));
    }

    [Fact]
    public void Cache_entries_are_named_by_integers_under_a_hashed_source_folder()
    {
        var root = Directory.CreateTempSubdirectory("ombrelix-disk-").FullName;
        // The source text looks like a path that climbs out of the root. It must show up only as a
        // hash, never as part of a file name.
        var disk = new TileDiskCache(root, "../../../etc/passwd?{z}", () => DateTimeOffset.UnixEpoch);
        var info = new TileCacheInfo(DateTimeOffset.UtcNow.AddDays(7), "\"abc\"", null);
        disk.Write(new TileKey(3, 2, 1), [1, 2, 3], info);
        // At zoom 3 columns run from 0 to 7, so 9 is out of range.
        disk.Write(new TileKey(3, 9, 1), [1, 2, 3], info); // not a tile: nothing written
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(root, p)).Order().ToArray();
        // One stored tile makes two files, the image data and its metadata.
        Assert.Equal(2, files.Length);
        Assert.All(files, p => Assert.Matches(@"^v2[/\\][0-9a-f]{16}[/\\]3[/\\]2[/\\]1\.(tile|meta)$", p));
        var read = disk.TryRead(new TileKey(3, 2, 1));
        Assert.Equal([1, 2, 3], read!.Value.data);
        Assert.Equal("\"abc\"", read.Value.info.ETag);
    }

    [Fact]
    public void A_full_disk_cache_drops_the_least_recently_used_tiles_of_every_source()
    {
        var root = Directory.CreateTempSubdirectory("ombrelix-disk-").FullName;
        var now = new DateTimeOffset(2026, 5, 1, 0, 0, 0, TimeSpan.Zero);
        var info = new TileCacheInfo(now.AddDays(7), null, null);
        var english = new TileDiskCache(root, "tiles?lang=en", () => now, limitBytes: 1000);
        // Both caches share the root and therefore one limit, though they write to different
        // source folders.
        var japanese = new TileDiskCache(root, "tiles?lang=ja", () => now, limitBytes: 1000);
        TileKey a = new(5, 1, 1), b = new(5, 1, 2), c = new(5, 1, 3), d = new(5, 1, 4);
        // Three tiles make 900 bytes and fit the limit of 1000; a fourth makes 1200.
        var tile = new byte[300];

        english.Write(a, tile, info);
        // The caches read this captured variable through their delegate, so each step gives the
        // next access a later time.
        now = now.AddMinutes(1);
        japanese.Write(b, tile, info);
        now = now.AddMinutes(1);
        english.Write(c, tile, info);
        now = now.AddMinutes(1);
        // Reading renews a's time of use, which leaves b, written by the other source, as the
        // oldest.
        Assert.NotNull(english.TryRead(a)); // a is now the most recently used
        now = now.AddMinutes(1);

        // A new cache counts what the earlier ones left; the fourth tile goes past 1000 bytes.
        var later = new TileDiskCache(root, "tiles?lang=en", () => now, limitBytes: 1000);
        // Three tiles of 300 bytes give 900, so metadata files aren't counted.
        Assert.Equal(900, later.CountedBytes);
        // Reaches 1200 bytes; dropping b alone brings the total back to 900.
        later.Write(d, tile, info);

        Assert.Null(japanese.TryRead(b));
        Assert.NotNull(later.TryRead(a));
        Assert.NotNull(later.TryRead(c));
        Assert.NotNull(later.TryRead(d));
        Assert.Equal(900, later.CountedBytes);
        Assert.Equal(3, Directory.EnumerateFiles(root, "*.tile", SearchOption.AllDirectories).Count());
    }

    [Fact]
    public void The_source_folders_of_the_earlier_layout_are_removed_and_nothing_else()
    {
        var root = Directory.CreateTempSubdirectory("ombrelix-disk-").FullName;
        // In the earlier layout the source folder lies directly under the root, with no version
        // folder above it.
        var old = Path.Combine(root, "0123456789abcdef", "10", "908");
        Directory.CreateDirectory(old);
        File.WriteAllBytes(Path.Combine(old, "403.tile"), new byte[10]);
        var other = Path.Combine(root, "notes");
        Directory.CreateDirectory(other);

        var disk = new TileDiskCache(root, "tiles", () => DateTimeOffset.UnixEpoch);
        // The old tile isn't served, and the old folder has to be gone by the time this read
        // returns.
        Assert.Null(disk.TryRead(new TileKey(10, 908, 403)));

        Assert.False(Directory.Exists(Path.Combine(root, "0123456789abcdef")));
        // "notes" doesn't have the form of a 16-digit hex source folder, so the cleanup must leave
        // it alone.
        Assert.True(Directory.Exists(other));
    }
}
