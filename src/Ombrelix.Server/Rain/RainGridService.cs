/*
 * Produces the content of the rain API from the radar catalogue, the clock and the simulated
 * field. A request first gets a ClusterTimeline, which decides the times on offer; a rain grid is
 * then rendered, masked by the cluster's CoverageMap, turned into levels and encoded by
 * GridRecords. Coverage maps are kept for the life of the service, while encoded grids and masks
 * share one cache limited by size. The byte arrays returned are the cached instances, so callers
 * must not change them.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Caching.Memory;

namespace Ombrelix.Server.Rain;

/// <summary>Builds what the rain API serves: region information, rain grids and screening masks per cluster.</summary>
public sealed class RainGridService : IDisposable
{
    private readonly IRadarCatalogue _catalogue;
    private readonly SyntheticRainField _field;
    private readonly RainSettings _settings;
    private readonly RainLevels _levels;
    private readonly TimeProvider _clock;
    private readonly ConcurrentDictionary<(string, Magnification), Lazy<CoverageMap>> _coverage = new();
    /// <summary>
    /// Rain grids use a four-part key and screening masks a three-part one, so the two kinds cannot
    /// collide.
    /// </summary>
    private readonly MemoryCache _grids;

    public RainGridService(IRadarCatalogue catalogue, SyntheticRainField field, RainSettings settings, TimeProvider clock)
    {
        settings.Validate();
        _catalogue = catalogue;
        _field = field;
        _settings = settings;
        _levels = new RainLevels(settings.LevelThresholds);
        _clock = clock;
        // The limit is in bytes, and the long factors keep 2048 MB or more from overflowing int.
        // With a size limit set, each entry must declare its Size or the cache throws.
        _grids = new MemoryCache(new MemoryCacheOptions { SizeLimit = settings.GridCacheMegabytes * 1024L * 1024L });
    }

    public bool HasCluster(string clusterId) => _catalogue.InCluster(clusterId).Count > 0;

    /// <summary>Null for an unknown cluster.</summary>
    public ClusterTimeline? Timeline(string clusterId, int staleMinutes)
    {
        var radars = _catalogue.InCluster(clusterId);
        if (radars.Count == 0)
            return null;
        // The slowest radar sets the pace of the cluster: intervals of 1 and 5 minutes give 5.
        return ClusterTimeline.At(_clock.GetUtcNow().UtcDateTime, radars.Max(r => r.ObservationIntervalMinutes), staleMinutes, _settings);
    }

    public AppInfoResponse? AppInfo(string clusterId, Magnification magnification, int staleMinutes)
    {
        var timeline = Timeline(clusterId, staleMinutes);
        if (timeline is null)
            return null;
        var grid = Coverage(clusterId, magnification).Grid;
        var times = timeline.Times.Select(RainTime.Format).ToArray();
        // Spreads the times evenly from 0 to 1: four times give 0, 0.3333, 0.6667 and 1. A single
        // time gets 1, which avoids dividing 0 by 0.
        var slider = Enumerable.Range(0, times.Length).Select(i => times.Length == 1 ? 1.0 : Math.Round(i / (double)(times.Length - 1), 4)).ToArray();
        return new AppInfoResponse(RainTime.Format(timeline.Reference), grid.MapInfo, times, slider);
    }

    /// <summary>The records of a rain grid, or null when the cluster is unknown or the time is not offered.</summary>
    public byte[]? RainGrid(string clusterId, Magnification magnification, DateTime utc, int staleMinutes)
    {
        var timeline = Timeline(clusterId, staleMinutes);
        if (timeline is null || !timeline.Offers(utc))
            return null;
        // A forecast depends on the observation it starts from, an observation on nothing but its own time.
        DateTime basis = timeline.IsForecast(utc) ? timeline.Reference : utc;
        // With the basis in the key, a forecast for 12:20 made at 12:00 is not reused once the
        // reference moves to 12:05, nor after 12:20 has been observed.
        return _grids.GetOrCreate((clusterId, magnification, utc, basis), entry =>
        {
            var bytes = BuildRainGrid(Coverage(clusterId, magnification), utc, basis);
            // The added 64 makes even a grid without rain count towards the limit.
            entry.Size = bytes.Length + 64;
            entry.SlidingExpiration = TimeSpan.FromMinutes(30);
            return bytes;
        });
    }

    public byte[]? Screening(string clusterId, Magnification magnification)
    {
        // Checked before the cache, so unknown clusters leave no entry in it or in the coverage
        // maps.
        if (!HasCluster(clusterId))
            return null;
        return _grids.GetOrCreate((clusterId, magnification, "screening"), entry =>
        {
            var coverage = Coverage(clusterId, magnification);
            // On the wire a screened cell has level 1, not the constant's 2; observed and outside
            // cells become 0 and get no record.
            var levels = coverage.Cells.Select(c => c == CoverageMap.Screened ? (byte)1 : (byte)0).ToArray();
            var bytes = GridRecords.Encode(levels, coverage.Grid.Columns);
            entry.Size = bytes.Length + 64;
            return bytes;
        });
    }

    /// <summary>
    /// Racing requests may each create a Lazy, but only the stored one is evaluated, so the costly
    /// map is not built twice.
    /// </summary>
    public CoverageMap Coverage(string clusterId, Magnification magnification) =>
        _coverage.GetOrAdd((clusterId, magnification), key => new Lazy<CoverageMap>(() =>
            CoverageMap.Build(new ClusterGrid(key.Item1, _catalogue.InCluster(key.Item1), key.Item2, _settings)))).Value;

    /// <summary>Intensities in mm/h for every cell of a cluster's grid, before levels and coverage are applied.</summary>
    public float[] Intensities(ClusterGrid grid, DateTime utc, DateTime basis)
    {
        var raster = PlaneRaster.Of(grid);
        var intensities = new float[grid.Columns * grid.Rows];
        // RainGrid passes a basis earlier than utc only for forecasts; for observations the two
        // are equal.
        if (utc > basis)
            _field.RenderForecast(raster, basis, utc, intensities);
        else
            _field.RenderObservation(raster, utc, intensities);
        return intensities;
    }

    private byte[] BuildRainGrid(CoverageMap coverage, DateTime utc, DateTime basis)
    {
        var intensities = Intensities(coverage.Grid, utc, basis);
        var levels = new byte[intensities.Length];
        // Both arrays are row-major over the same grid, so one index serves both. Rain in a cell
        // no radar observes is dropped here.
        for (int i = 0; i < levels.Length; i++)
            levels[i] = coverage.Cells[i] == CoverageMap.Observed ? _levels.LevelOf(intensities[i]) : (byte)0;
        return GridRecords.Encode(levels, coverage.Grid.Columns);
    }

    public void Dispose() => _grids.Dispose();
}
