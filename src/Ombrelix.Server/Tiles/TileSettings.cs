namespace Ombrelix.Server.Tiles;

/// <summary>The "Tiles" settings section.</summary>
public sealed class TileSettings
{
    public int MaxZoom { get; set; } = 18;

    /// <summary>The credit line of the tiles, for maps that draw them (served in /tiles/tile.json).</summary>
    public string Attribution { get; set; } = "© OpenStreetMap contributors, Natural Earth, GeoNames";

    /// <summary>
    /// The deepest zoom the bundled data fills with detail (its outlines are simplified to about 50 m). Deeper tiles
    /// are drawn from the same data at their own scale and kept in memory only, never on disk.
    /// </summary>
    public int MaxDataZoom { get; set; } = 13;

    /// <summary>How long clients may keep a tile without asking again.</summary>
    public int MaxAgeSeconds { get; set; } = 7 * 24 * 3600;

    public int MemoryCacheMegabytes { get; set; } = 64;

    /// <summary>Rendered tiles are also kept under the server data folder, in tiles/.</summary>
    public bool DiskCache { get; set; } = true;

    /// <summary>Room for tiles on disk; the least recently used go first when it is full.</summary>
    public double DiskCacheMegabytes { get; set; } = 512;

    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(Attribution))
            throw new InvalidOperationException("Tiles:Attribution must name the map data's sources.");
        if (MaxZoom is < 0 or > 22 || MaxDataZoom < 0 || MaxDataZoom > MaxZoom)
            throw new InvalidOperationException("Tiles:MaxZoom must lie between 0 and 22, and Tiles:MaxDataZoom between 0 and Tiles:MaxZoom.");
        if (MaxAgeSeconds < 0 || MemoryCacheMegabytes < 1)
            throw new InvalidOperationException("Tiles:MaxAgeSeconds must not be negative and Tiles:MemoryCacheMegabytes must be positive.");
        if (!double.IsFinite(DiskCacheMegabytes) || DiskCacheMegabytes <= 0 || DiskCacheMegabytes > 1024 * 1024)
            throw new InvalidOperationException("Tiles:DiskCacheMegabytes must be positive (at most 1048576).");
    }
}
