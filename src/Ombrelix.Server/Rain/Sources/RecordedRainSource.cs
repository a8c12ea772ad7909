using System.Collections.Concurrent;
using Ombrelix.Server.Rain.Radar;

namespace Ombrelix.Server.Rain.Sources;

/// <summary>
/// What the sources of real rain share: each cluster's <see cref="RecordedCluster"/>, a timeline ending at its latest
/// prepared observation with a minute for every step (the minutes between observations along the motion), TWICE
/// grids as SAME cells split in four, and the screening mask from what the radars did not observe.
/// </summary>
public abstract class RecordedRainSource : IRainSource
{
    private readonly ConcurrentDictionary<string, Lazy<RecordedCluster>> _clusters = new(StringComparer.Ordinal);

    private protected RecordedRainSource(IRadarCatalogue catalogue, RainSettings settings, RainWorkQueue queue)
    {
        Catalogue = catalogue;
        Settings = settings;
        Queue = queue;
        Gridder = new RadarFileGridder(new ReflectivityLevels(settings.LevelThresholds));
    }

    public abstract RainSourceKind Kind { get; }

    private protected IRadarCatalogue Catalogue { get; }
    private protected RainSettings Settings { get; }
    private protected RainWorkQueue Queue { get; }
    private protected RadarFileGridder Gridder { get; }

    public abstract string? Describe(string clusterId);

    /// <summary>The clusters of this source (their radars name it, or name none and "Rain:Source" does).</summary>
    public IEnumerable<string> ClusterIds => Catalogue.ClusterIds.Where(c => RainSources.KindOf(Catalogue.InCluster(c), Settings) == Kind);

    private protected RecordedCluster ClusterOf(string clusterId) =>
        _clusters.GetOrAdd(clusterId, id => new Lazy<RecordedCluster>(() =>
            new RecordedCluster(id, Catalogue.InCluster(id), Settings, ArchiveLength))).Value;

    private protected virtual TimeSpan ArchiveLength => TimeSpan.FromHours(Settings.ArchiveHours);

    /// <summary>Called on every timeline asked for (by a client or not): the source may queue the work that brings the cluster up to <paramref name="nowUtc"/>.</summary>
    private protected virtual void Touch(string clusterId, DateTime nowUtc, bool prepare) { }

    public ClusterTimeline? Timeline(string clusterId, IReadOnlyList<CatalogueRadar> radars, DateTime nowUtc, int staleMinutes) =>
        Timeline(clusterId, nowUtc, staleMinutes, prepare: true);

    public ClusterTimeline? Timeline(string clusterId, DateTime nowUtc, int staleMinutes, bool prepare)
    {
        var now = nowUtc.AddMinutes(-Math.Max(0, staleMinutes));
        Touch(clusterId, now, prepare);
        var cluster = ClusterOf(clusterId);
        if (cluster.Reference is not { } reference)
            return null;
        return ClusterTimeline.Ending(reference, 1, Settings);
    }

    public CoverageMap Coverage(ClusterGrid grid)
    {
        var states = ClusterOf(grid.ClusterId).States();
        return CoverageMap.FromCells(grid, grid.Magnification == Magnification.Twice ? Split(states, ClusterOf(grid.ClusterId).Grid.Columns) : states);
    }

    public byte[]? Levels(CoverageMap coverage, DateTime utc, DateTime basis)
    {
        var cluster = ClusterOf(coverage.Grid.ClusterId);
        var same = cluster.Levels(utc, basis);
        if (same is null)
            return null;
        return coverage.Grid.Magnification == Magnification.Twice ? Split(same, cluster.Grid.Columns) : same;
    }

    public double? PointMmPerHour(string clusterId, double latitude, double longitude, DateTime utc, DateTime basis)
    {
        if (Catalogue.InCluster(clusterId).Count == 0)
            return null;
        var cluster = ClusterOf(clusterId);
        int cell = cluster.CellOf(latitude, longitude);
        if (cell < 0 || cluster.Levels(utc, basis) is not { } levels)
            return null;
        return cluster.RateOfLevel(levels[cell]);
    }

    public virtual double? TenMinuteAmountMm(string clusterId, double latitude, double longitude, DateTime stepStartUtc)
    {
        if (Catalogue.InCluster(clusterId).Count == 0)
            return null;
        var samples = ClusterOf(clusterId).Archived(latitude, longitude, stepStartUtc, stepStartUtc.AddMinutes(10));
        return AmountOf(samples.Select(s => s.MmPerHour));
    }

    /// <summary>Ten minutes of rain from the rates observed in them (their mean); null when none was observed.</summary>
    private protected static double? AmountOf(IEnumerable<float?> rates)
    {
        var seen = rates.Where(r => r.HasValue).Select(r => (double)r!.Value).ToList();
        return seen.Count == 0 ? null : Math.Max(0, seen.Average()) * 10 / 60.0;
    }

    /// <summary>Each SAME cell as the four TWICE cells it holds.</summary>
    internal static byte[] Split(byte[] same, int columns)
    {
        int rows = same.Length / columns, twiceColumns = 2 * columns;
        var twice = new byte[same.Length * 4];
        for (int row = 0; row < rows; row++)
        {
            int top = 2 * row * twiceColumns, bottom = top + twiceColumns;
            for (int column = 0; column < columns; column++)
            {
                byte value = same[row * columns + column];
                twice[top + 2 * column] = twice[top + 2 * column + 1] = value;
                twice[bottom + 2 * column] = twice[bottom + 2 * column + 1] = value;
            }
        }
        return twice;
    }
}
