using System.Collections.Concurrent;
using Ombrelix.Server.Rain.Sources;

namespace Ombrelix.Server.Rain;

/// <summary>Builds what the rain API serves: region information, rain grids and screening masks per cluster, from each cluster's rain source.</summary>
public sealed class RainGridService : IDisposable
{
    private readonly IRadarCatalogue _catalogue;
    private readonly RainSources _sources;
    private readonly RainSettings _settings;
    private readonly TimeProvider _clock;
    private readonly ConcurrentDictionary<(string, Magnification), Lazy<CoverageMap>> _coverage = new();
    private readonly ConcurrentDictionary<(string, Magnification), ClusterGrid> _geometry = new();
    private readonly GridCache _grids;
    private readonly ConcurrentDictionary<(string, Magnification), CachedGrid> _masks = new();
    // The reference each cluster's cache was last trimmed to.
    private readonly ConcurrentDictionary<string, DateTime> _trimmedTo = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<GridKey, Lazy<Task<CachedGrid?>>> _drawing = new();
    private long _draws;

    /// <summary>A server of simulated rain only.</summary>
    public RainGridService(IRadarCatalogue catalogue, SyntheticRainField field, RainSettings settings, TimeProvider clock, int? cacheMegabytes = null)
        : this(catalogue, new RainSources(catalogue, settings, [new SyntheticRainSource(field, settings)]), settings, clock, cacheMegabytes)
    {
    }

    /// <param name="cacheMegabytes">The grid cache's budget; <see cref="RainSettings.GridCacheMegabytes"/> when null.</param>
    public RainGridService(IRadarCatalogue catalogue, RainSources sources, RainSettings settings, TimeProvider clock, int? cacheMegabytes = null)
    {
        settings.Validate();
        _catalogue = catalogue;
        _sources = sources;
        _settings = settings;
        _clock = clock;
        _grids = new GridCache((cacheMegabytes ?? settings.GridCacheMegabytes) * 1024L * 1024L);
    }

    /// <summary>The encoded grids kept between requests.</summary>
    public GridCache Cache => _grids;

    /// <summary>Grids drawn (asked of a source and encoded) since the start.</summary>
    public long Draws => Interlocked.Read(ref _draws);

    public bool HasCluster(string clusterId) => _catalogue.InCluster(clusterId).Count > 0;

    /// <summary>The source of a known cluster.</summary>
    public IRainSource SourceOf(string clusterId) => _sources.For(clusterId);

    /// <summary>
    /// Null for an unknown cluster, or one whose source has nothing yet. <paramref name="prepare"/> false asks without
    /// making a replay start preparing (the alert checks look at every cluster, a client only at those it shows).
    /// </summary>
    public ClusterTimeline? Timeline(string clusterId, int staleMinutes, bool prepare = true)
    {
        var radars = _catalogue.InCluster(clusterId);
        if (radars.Count == 0)
            return null;
        var now = _clock.GetUtcNow().UtcDateTime;
        var source = _sources.For(clusterId);
        return source is RecordedRainSource recorded
            ? recorded.Timeline(clusterId, now, staleMinutes, prepare)
            : source.Timeline(clusterId, radars, now, staleMinutes);
    }

    public AppInfoResponse? AppInfo(string clusterId, Magnification magnification, int staleMinutes)
    {
        var timeline = Timeline(clusterId, staleMinutes);
        if (timeline is null)
            return null;
        var grid = _geometry.GetOrAdd((clusterId, magnification), key => new ClusterGrid(key.Item1, _catalogue.InCluster(key.Item1), key.Item2, _settings));
        var times = timeline.Times.Select(RainTime.Format).ToArray();
        var slider = Enumerable.Range(0, times.Length).Select(i => times.Length == 1 ? 1.0 : Math.Round(i / (double)(times.Length - 1), 4)).ToArray();
        var source = _sources.For(clusterId);
        return new AppInfoResponse(RainTime.Format(timeline.Reference), grid.MapInfo, times, slider,
            new RainSourceInfo(SourceWord(source.Kind), source.Describe(clusterId)));
    }

    /// <summary>The records of a rain grid, or null when the cluster is unknown, the time is not offered or its slot has no data.</summary>
    public byte[]? RainGrid(string clusterId, Magnification magnification, DateTime utc, int staleMinutes) =>
        GridAsync(clusterId, magnification, utc, staleMinutes).GetAwaiter().GetResult()?.Grid.Body;

    /// <summary>
    /// As <see cref="RainGrid"/>, with what a reply says about it: whether it is a forecast, and until when it stays as
    /// it is. Requests for a grid that is being drawn wait for that draw: however many ask at once, it is drawn once.
    /// </summary>
    public async Task<GridReply?> GridAsync(string clusterId, Magnification magnification, DateTime utc, int staleMinutes)
    {
        var timeline = Timeline(clusterId, staleMinutes);
        if (timeline is null || !timeline.Offers(utc))
            return null;
        var now = _clock.GetUtcNow().UtcDateTime;
        if (staleMinutes == 0)
            Trim(clusterId, timeline);
        // A forecast depends on the observation it starts from, an observation on nothing but its own time.
        var key = new GridKey(clusterId, magnification, utc, timeline.IsForecast(utc) ? timeline.Reference : utc);
        var nextObservation = timeline.NextObservation(now);
        if (!_grids.TryGet(key, now, out var grid))
        {
            var expires = key.IsForecast ? nextObservation : now + (utc - timeline.Times[0]) + ClusterTimeline.Grace + TimeSpan.FromMinutes(timeline.IntervalMinutes);
            var mine = new Lazy<Task<CachedGrid?>>(() => Task.Run(() => DrawAndKeep(key, expires, now)));
            var shared = _drawing.GetOrAdd(key, mine);
            try
            {
                grid = await shared.Value;
            }
            finally
            {
                if (ReferenceEquals(shared, mine))
                    _drawing.TryRemove(new KeyValuePair<GridKey, Lazy<Task<CachedGrid?>>>(key, mine));
            }
            if (grid is null)
                return null;
        }
        return new GridReply(grid, key.IsForecast, nextObservation, _sources.For(clusterId).Kind == RainSourceKind.Files);
    }

    /// <summary>Draws a grid and keeps it before the draw is done, so that no request finds it neither drawing nor kept.</summary>
    private CachedGrid? DrawAndKeep(GridKey key, DateTime expires, DateTime now)
    {
        Interlocked.Increment(ref _draws);
        var coverage = Coverage(key.ClusterId, key.Magnification);
        var body = _sources.For(key.ClusterId).Encoded(coverage, key.Utc, key.Basis);
        if (body is null)
            return null;
        var grid = new CachedGrid(body);
        _grids.Set(key, grid, expires, now);
        return grid;
    }

    /// <summary>Once a cluster's reference moves on, drops its grids the new timeline no longer offers: forecasts of older observations, observations out of the window.</summary>
    private void Trim(string clusterId, ClusterTimeline timeline)
    {
        if (_trimmedTo.TryGetValue(clusterId, out var trimmed) && trimmed == timeline.Reference)
            return;
        _trimmedTo[clusterId] = timeline.Reference;
        var oldest = timeline.Times[0] - ClusterTimeline.Grace;
        _grids.Retain(clusterId, key => key.IsForecast ? key.Basis == timeline.Reference : key.Utc >= oldest);
    }

    public byte[]? Screening(string clusterId, Magnification magnification) => Mask(clusterId, magnification)?.Body;

    /// <summary>The screening mask, or null for an unknown cluster. A synthetic cluster's never changes; a recorded one's changes with each observation.</summary>
    public CachedGrid? Mask(string clusterId, Magnification magnification)
    {
        if (!HasCluster(clusterId))
            return null;
        if (_sources.For(clusterId) is RecordedRainSource)
            return new CachedGrid(EncodeMask(Coverage(clusterId, magnification)));
        return _masks.GetOrAdd((clusterId, magnification), key => new CachedGrid(EncodeMask(Coverage(key.Item1, key.Item2))));
    }

    private static byte[] EncodeMask(CoverageMap coverage)
    {
        var levels = new byte[coverage.Cells.Length];
        for (int i = 0; i < levels.Length; i++)
            levels[i] = coverage.Cells[i] == CoverageMap.Screened ? (byte)1 : (byte)0;
        return GridRecords.Encode(levels, coverage.Grid.Columns);
    }

    public CoverageMap Coverage(string clusterId, Magnification magnification)
    {
        var source = _sources.For(clusterId);
        if (source is RecordedRainSource)
            return source.Coverage(new ClusterGrid(clusterId, _catalogue.InCluster(clusterId), magnification, _settings));
        return _coverage.GetOrAdd((clusterId, magnification), key => new Lazy<CoverageMap>(() =>
            source.Coverage(new ClusterGrid(key.Item1, _catalogue.InCluster(key.Item1), key.Item2, _settings)))).Value;
    }

    /// <summary>The word of the region reply's source field.</summary>
    public static string SourceWord(RainSourceKind kind) => kind switch
    {
        RainSourceKind.Synthetic => "synthetic",
        RainSourceKind.Files => "live",
        _ => "replay",
    };

    public void Dispose() { }
}

/// <summary>
/// A grid as a reply serves it: a forecast stays as it is until <see cref="NextObservation"/>, an observation for
/// good, except from live files (<paramref name="Live"/>): a file that arrives late redraws the minutes around its
/// slot.
/// </summary>
public sealed record GridReply(CachedGrid Grid, bool IsForecast, DateTime NextObservation, bool Live);

