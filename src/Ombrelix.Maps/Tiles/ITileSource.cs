namespace Ombrelix.Maps;

/// <summary>Where tile images come from. Called from worker threads.</summary>
internal interface ITileSource : IDisposable
{
    /// <summary>True for network sources, whose tiles are worth keeping in the disk cache.</summary>
    bool UsesDiskCache { get; }

    /// <summary>Names the source in the disk cache (hashed; never used as a path as it is).</summary>
    string Identity { get; }

    /// <summary>The source's own credit line, when it carries one (MBTiles metadata).</summary>
    string? Attribution { get; }

    /// <param name="cached">The cached copy's validators, for a conditional request; null when nothing is cached.</param>
    Task<TileFetchResult> FetchAsync(TileKey key, TileCacheInfo? cached, CancellationToken cancellationToken);
}
