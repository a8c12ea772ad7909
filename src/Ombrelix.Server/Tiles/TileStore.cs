using System.Globalization;
using Ombrelix.Server.Hosting;

namespace Ombrelix.Server.Tiles;

/// <summary>Tiles from memory, then from the disk cache, rendering them only when neither holds them.</summary>
public sealed class TileStore : IDisposable
{
    /// <summary>Bump when the look or the data changes, so that tiles cached on disk by an older build are not served.</summary>
    public const string RenderVersion = "v3";

    private readonly TileRenderer _renderer;
    private readonly TileSettings _settings;
    private readonly DiskTileCache? _disk;
    private readonly DrawnCache<(TileAddress, TileLanguage, int), RenderedTile> _memory;
    private readonly DrawGate _gate;

    public TileStore(TileRenderer renderer, TileSettings settings, string? diskFolder, ILogger<TileStore> log, DrawGate gate)
    {
        _renderer = renderer;
        _gate = gate;
        _settings = settings;
        if (settings.DiskCache && !string.IsNullOrEmpty(diskFolder))
        {
            RemoveOlderVersions(diskFolder, log);
            _disk = new DiskTileCache(Path.Combine(diskFolder, RenderVersion), (long)(settings.DiskCacheMegabytes * 1024 * 1024), log);
        }
        _memory = new DrawnCache<(TileAddress, TileLanguage, int), RenderedTile>(settings.MemoryCacheMegabytes * 1024L * 1024L, t => t.Png.Length);
    }

    /// <summary>Where a tile is kept on disk, below the cache's folder: {lang}/{z}/{x}/{y}.png ({y}@2x.png at scale 2).</summary>
    public static string RelativePath(TileAddress tile, TileLanguage language, int scale = 1) => Path.Combine(language.Code(),
        tile.Z.ToString(CultureInfo.InvariantCulture), tile.X.ToString(CultureInfo.InvariantCulture),
        tile.Y.ToString(CultureInfo.InvariantCulture) + (scale == 2 ? "@2x" : "") + ".png");

    /// <summary>A tile at <paramref name="scale"/> pixels per tile pixel: 1, or 2 for "@2x".</summary>
    public async Task<RenderedTile> GetAsync(TileAddress tile, TileLanguage language = TileLanguage.English, int scale = 1)
    {
        if (_memory.TryGet((tile, language, scale), out var kept))
        {
            // Use from memory keeps the tile's disk copy among the recently used too.
            _disk?.Touch(RelativePath(tile, language, scale));
            return kept;
        }
        // Concurrent first requests for one tile share one load, so it is rendered once.
        return await _memory.GetAsync((tile, language, scale), () => LoadAsync(tile, language, scale));
    }

    private async Task<RenderedTile> LoadAsync(TileAddress tile, TileLanguage language, int scale)
    {
        // Past the data's own detail a tile adds nothing worth the disk space: drawn again when memory lets it go.
        var disk = tile.Z <= _settings.MaxDataZoom ? _disk : null;
        var relative = RelativePath(tile, language, scale);
        if (disk?.TryRead(relative) is { } cached)
            return RenderedTile.Of(cached);
        var rendered = RenderedTile.Of(await _gate.DrawAsync("tile", () => _renderer.Render(tile, language, scale)));
        disk?.Write(relative, rendered.Png);
        return rendered;
    }

    private static void RemoveOlderVersions(string diskFolder, ILogger log)
    {
        if (!Directory.Exists(diskFolder))
            return;
        foreach (var older in Directory.EnumerateDirectories(diskFolder, "v*"))
        {
            var name = Path.GetFileName(older);
            if (name == RenderVersion || !name[1..].All(char.IsAsciiDigit) || name.Length < 2)
                continue;
            try { Directory.Delete(older, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.LogWarning(e, "Could not remove tiles of an older look in {Folder}", older); }
        }
    }

    public void Dispose() => _memory.Dispose();
}
