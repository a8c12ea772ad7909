using System.Collections.Concurrent;
using Microsoft.Extensions.Caching.Memory;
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
    private readonly MemoryCache _grids;

    /// <summary>A server of simulated rain only.</summary>
    public RainGridService(IRadarCatalogue catalogue, SyntheticRainField field, RainSettings settings, TimeProvider clock)
        : this(catalogue, new RainSources(catalogue, settings, [new SyntheticRainSource(field, settings)]), settings, clock)
    {
    }

    public RainGridService(IRadarCatalogue catalogue, RainSources sources, RainSettings settings, TimeProvider clock)
    {
        settings.Validate();
        _catalogue = catalogue;
        _sources = sources;
        _settings = settings;
        _clock = clock;
        _grids = new MemoryCache(new MemoryCacheOptions { SizeLimit = settings.GridCacheMegabytes * 1024L * 1024L });
    }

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
    public byte[]? RainGrid(string clusterId, Magnification magnification, DateTime utc, int staleMinutes)
    {
        var timeline = Timeline(clusterId, staleMinutes);
        if (timeline is null || !timeline.Offers(utc))
            return null;
        // A forecast depends on the observation it starts from, an observation on nothing but its own time.
        DateTime basis = timeline.IsForecast(utc) ? timeline.Reference : utc;
        if (_grids.TryGetValue((clusterId, magnification, utc, basis), out byte[]? cached))
            return cached;
        var coverage = Coverage(clusterId, magnification);
        var levels = _sources.For(clusterId).Levels(coverage, utc, basis);
        if (levels is null)
            return null;
        var bytes = GridRecords.Encode(levels, coverage.Grid.Columns);
        _grids.Set((clusterId, magnification, utc, basis), bytes, new MemoryCacheEntryOptions { Size = bytes.Length + 64, SlidingExpiration = TimeSpan.FromMinutes(30) });
        return bytes;
    }

    public byte[]? Screening(string clusterId, Magnification magnification)
    {
        if (!HasCluster(clusterId))
            return null;
        if (_sources.For(clusterId) is RecordedRainSource)
        {
            // What a file did not observe changes with each file.
            var states = Coverage(clusterId, magnification);
            return GridRecords.Encode(states.Cells.Select(c => c == CoverageMap.Screened ? (byte)1 : (byte)0).ToArray(), states.Grid.Columns);
        }
        return _grids.GetOrCreate((clusterId, magnification, "screening"), entry =>
        {
            var coverage = Coverage(clusterId, magnification);
            var levels = coverage.Cells.Select(c => c == CoverageMap.Screened ? (byte)1 : (byte)0).ToArray();
            var bytes = GridRecords.Encode(levels, coverage.Grid.Columns);
            entry.Size = bytes.Length + 64;
            return bytes;
        });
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

    public void Dispose() => _grids.Dispose();
}
