/*
 * Carries a source's answer to TileLoader, which stores an Image, refreshes the cached entry on
 * NotModified, and schedules a retry for NotFound and Failed.
 */
namespace Ombrelix.Maps;

internal enum TileFetchOutcome { Image, NotModified, NotFound, Failed }

/// <summary>What a tile source answered for one tile.</summary>
internal sealed record TileFetchResult(TileFetchOutcome Outcome, byte[]? Data = null, TileCacheInfo? Caching = null, string? Error = null)
{
    public static TileFetchResult Failed(string error) => new(TileFetchOutcome.Failed, Error: error);
    public static readonly TileFetchResult NotFound = new(TileFetchOutcome.NotFound, Error: "not found");
}
