using Microsoft.Extensions.Caching.Memory;

namespace Ombrelix.Server.Tiles;

/// <summary>Tiles from memory, then from the disk cache, rendering them only when neither holds them.</summary>
public sealed class TileStore : IDisposable
{
    /// <summary>Bump when the look or the data changes, so that tiles cached on disk by an older build are not served.</summary>
    public const string RenderVersion = "v1";

    private readonly TileRenderer _renderer;
    private readonly string? _diskFolder;
    private readonly ILogger<TileStore> _log;
    private readonly MemoryCache _memory;

    public TileStore(TileRenderer renderer, TileSettings settings, string? diskFolder, ILogger<TileStore> log)
    {
        _renderer = renderer;
        _diskFolder = settings.DiskCache && !string.IsNullOrEmpty(diskFolder) ? Path.Combine(diskFolder, RenderVersion) : null;
        _log = log;
        _memory = new MemoryCache(new MemoryCacheOptions { SizeLimit = settings.MemoryCacheMegabytes * 1024L * 1024L });
    }

    public RenderedTile Get(TileAddress tile)
    {
        // Concurrent first requests for one tile share one Lazy, so it is rendered once.
        var lazy = _memory.GetOrCreate(tile, entry =>
        {
            entry.Size = 32 * 1024;
            return new Lazy<RenderedTile>(() => Load(tile));
        })!;
        return lazy.Value;
    }

    private RenderedTile Load(TileAddress tile)
    {
        var file = _diskFolder is null ? null : Path.Combine(_diskFolder, tile.Z.ToString(), tile.X.ToString(), tile.Y + ".png");
        if (file is not null && File.Exists(file))
        {
            try { return RenderedTile.Of(File.ReadAllBytes(file)); }
            catch (IOException e) { _log.LogWarning(e, "Could not read cached tile {Tile}; drawing it again", tile); }
        }

        var rendered = RenderedTile.Of(_renderer.Render(tile));
        if (file is not null)
            Save(file, rendered.Png, tile);
        return rendered;
    }

    private void Save(string file, byte[] png, TileAddress tile)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var temporary = file + "." + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllBytes(temporary, png);
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning(e, "Could not keep tile {Tile} on disk", tile);
        }
    }

    public void Dispose() => _memory.Dispose();
}
