/*
 * Checks against a tile server that the map requests its tiles in the user's language and fetches
 * new ones after a switch. The test loads Japanese tiles, compares the disk cache byte for byte
 * with the server's answers for lang=ja, then switches to English and does the same for the second
 * source folder. The helpers read the cache as tiles grouped by source, which keeps the two
 * languages apart.
 */
using Core;
using Core.Config;
using Ombrelix.Client.Tests.Map.Support;

namespace Ombrelix.Client.Tests.Map;

public sealed class MapTileLanguageTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>The tiles the map keeps on disk (under the cache's v2 layout), by the folder of their source, each with its z/x/y.</summary>
    private static Dictionary<string, List<(string Key, byte[] Bytes)>> DiskTiles(string cache) =>
        DiskTilesIn(Path.Combine(cache, "v2"));

    /// <summary>
    /// A relative path has four parts: a/6/56/25.tile is listed under source a with the key
    /// 6/56/25, the form the tile address uses.
    /// </summary>
    private static Dictionary<string, List<(string Key, byte[] Bytes)>> DiskTilesIn(string folder) =>
        Directory.EnumerateFiles(folder, "*.tile", SearchOption.AllDirectories)
            .Select(f => (Parts: Path.GetRelativePath(folder, f).Split(Path.DirectorySeparatorChar), File: f))
            .GroupBy(t => t.Parts[0])
            .ToDictionary(g => g.Key, g => g.Select(t => ($"{t.Parts[1]}/{t.Parts[2]}/{Path.GetFileNameWithoutExtension(t.Parts[3])}", File.ReadAllBytes(t.File))).ToList());

    [Fact]
    public async Task The_map_asks_for_place_names_in_the_users_language_and_a_switch_fetches_them_anew()
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        using var screen = new MapScreenFixture(server.TileTemplate, beforeBuild: () => CurrentUserData.language = Const.JAPANESE);
        screen.TickUntil(() => screen.Map.memoryCacheCount >= 12, "the Japanese tiles");
        // Single also proves that one source alone has been written so far; its folder name later
        // singles out the English one.
        var (japaneseFolder, japanese) = Assert.Single(DiskTiles(screen.CacheFolder));
        foreach (var (key, bytes) in japanese)
            Assert.Equal(await http.GetByteArrayAsync($"tiles/{key}.png?lang=ja"), bytes);

        CurrentUserData.language = Const.ENGLISH;
        screen.Tick();
        // Without this drop the next wait would be met at once by the old tiles.
        Assert.True(screen.Map.memoryCacheCount < 12, "the Japanese tiles are let go");
        screen.TickUntil(() => screen.Map.memoryCacheCount >= 12, "the English tiles");

        var sources = DiskTiles(screen.CacheFolder);
        Assert.Equal(2, sources.Count);
        var english = sources.Single(s => s.Key != japaneseFolder).Value;
        foreach (var (key, bytes) in english)
            Assert.Equal(await http.GetByteArrayAsync($"tiles/{key}.png?lang=en"), bytes);
        // Around Osaka at the default zoom the names differ, so the two languages' tiles do too.
        Assert.Contains(english, t => japanese.Any(j => j.Key == t.Key && !j.Bytes.SequenceEqual(t.Bytes)));
    }
}
