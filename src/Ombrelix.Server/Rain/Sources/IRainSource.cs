namespace Ombrelix.Server.Rain.Sources;

/// <summary>Where a cluster's rain comes from (the "Source" of its radars, or "Rain:Source" for radars that name none).</summary>
public enum RainSourceKind
{
    /// <summary>The simulator: rain invented from the place and the time, the same in every process.</summary>
    Synthetic,

    /// <summary>Radar files arriving in the watch folder ("Rain:Inbox").</summary>
    Files,

    /// <summary>A recorded event, looped and shifted so that it happens now.</summary>
    Replay,
}

/// <summary>
/// The rain of one kind of source, for the clusters that use it. Callers hold a <see cref="ClusterGrid"/> per cluster
/// and magnification; a source answers levels on that grid (row-major, row 0 southernmost) and never blocks a request
/// on reading files: what is not prepared yet is simply not offered.
/// </summary>
public interface IRainSource
{
    RainSourceKind Kind { get; }

    /// <summary>A short line saying where a cluster's rain comes from ("Simulated rain", "Replay: 2010-08-26 (KNMI)"); null for live data.</summary>
    string? Describe(string clusterId);

    /// <summary>The times offered now; null while the source has nothing for the cluster yet.</summary>
    ClusterTimeline? Timeline(string clusterId, IReadOnlyList<CatalogueRadar> radars, DateTime nowUtc, int staleMinutes);

    /// <summary>What the cluster's radars see in each cell of the grid.</summary>
    CoverageMap Coverage(ClusterGrid grid);

    /// <summary>The level (0 dry … 6) of each cell at <paramref name="utc"/>, forecast from <paramref name="basis"/> when later; null when the slot has no data.</summary>
    byte[]? Levels(CoverageMap coverage, DateTime utc, DateTime basis);

    /// <summary>The grid records (<see cref="GridRecords"/>) of <see cref="Levels"/>; null when the slot has no data.</summary>
    byte[]? Encoded(CoverageMap coverage, DateTime utc, DateTime basis) =>
        Levels(coverage, utc, basis) is { } levels ? GridRecords.Encode(levels, coverage.Grid.Columns) : null;

    /// <summary>Rain in mm/h at a point of the cluster, observed at <paramref name="utc"/> (or forecast from <paramref name="basis"/>); null without data.</summary>
    double? PointMmPerHour(string clusterId, double latitude, double longitude, DateTime utc, DateTime basis);

    /// <summary>Millimetres in the ten minutes from <paramref name="stepStartUtc"/>; null where there is no data.</summary>
    double? TenMinuteAmountMm(string clusterId, double latitude, double longitude, DateTime stepStartUtc);
}
