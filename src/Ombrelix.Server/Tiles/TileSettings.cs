namespace Ombrelix.Server.Tiles;

/// <summary>The "Tiles" settings section.</summary>
public sealed class TileSettings
{
    public int MaxZoom { get; set; } = 18;

    /// <summary>How long clients may keep a tile without asking again.</summary>
    public int MaxAgeSeconds { get; set; } = 7 * 24 * 3600;

    public int MemoryCacheMegabytes { get; set; } = 64;

    /// <summary>Rendered tiles are also kept under the server data folder, in tiles/.</summary>
    public bool DiskCache { get; set; } = true;

    public void Validate()
    {
        if (MaxZoom is < 0 or > 22)
            throw new InvalidOperationException("Tiles:MaxZoom must lie between 0 and 22.");
        if (MaxAgeSeconds < 0 || MemoryCacheMegabytes < 1)
            throw new InvalidOperationException("Tiles:MaxAgeSeconds must not be negative and Tiles:MemoryCacheMegabytes must be positive.");
    }
}
