using System.Buffers;
using Microsoft.Extensions.Caching.Memory;

namespace Ombrelix.Server.Rain.Sources;

/// <summary>The simulated rain of <see cref="SyntheticRainField"/>, with the blockage sectors and archive outages of the simulator.</summary>
public sealed class SyntheticRainSource : IRainSource, IDisposable
{
    public const string Label = "Simulated rain";
    private const int SamplesPerStep = 5;
    private readonly SyntheticRainField _field;
    private readonly RainSettings _settings;
    private readonly RainLevels _levels;
    // Past steps never change; the series and the alert checks ask for the same ones again and again.
    private readonly MemoryCache _amounts = new(new MemoryCacheOptions { SizeLimit = 500_000 });

    public SyntheticRainSource(SyntheticRainField field, RainSettings settings)
    {
        _field = field;
        _settings = settings;
        _levels = new RainLevels(settings.LevelThresholds);
    }

    public RainSourceKind Kind => RainSourceKind.Synthetic;

    public string? Describe(string clusterId) => Label;

    public ClusterTimeline? Timeline(string clusterId, IReadOnlyList<CatalogueRadar> radars, DateTime nowUtc, int staleMinutes) =>
        ClusterTimeline.At(nowUtc, radars.Max(r => r.ObservationIntervalMinutes), staleMinutes, _settings);

    public CoverageMap Coverage(ClusterGrid grid) => CoverageMap.Build(grid);

    public byte[]? Levels(CoverageMap coverage, DateTime utc, DateTime basis)
    {
        var intensities = Intensities(coverage.Grid, utc, basis);
        var levels = new byte[intensities.Length];
        for (int i = 0; i < levels.Length; i++)
            levels[i] = coverage.Cells[i] == CoverageMap.Observed ? _levels.LevelOf(intensities[i]) : (byte)0;
        return levels;
    }

    /// <summary>The grid records, drawn in pooled buffers: only the encoded body is allocated per grid.</summary>
    public byte[]? Encoded(CoverageMap coverage, DateTime utc, DateTime basis)
    {
        int cells = coverage.Grid.Columns * coverage.Grid.Rows;
        var intensities = ArrayPool<float>.Shared.Rent(cells);
        var levels = ArrayPool<byte>.Shared.Rent(cells);
        try
        {
            Render(coverage.Grid, utc, basis, intensities);
            for (int i = 0; i < cells; i++)
                levels[i] = coverage.Cells[i] == CoverageMap.Observed ? _levels.LevelOf(intensities[i]) : (byte)0;
            return GridRecords.Encode(levels.AsSpan(0, cells), coverage.Grid.Columns);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(levels);
            ArrayPool<float>.Shared.Return(intensities);
        }
    }

    /// <summary>Intensities in mm/h for every cell of a cluster's grid, before levels and coverage are applied.</summary>
    public float[] Intensities(ClusterGrid grid, DateTime utc, DateTime basis)
    {
        var intensities = new float[grid.Columns * grid.Rows];
        Render(grid, utc, basis, intensities);
        return intensities;
    }

    private void Render(ClusterGrid grid, DateTime utc, DateTime basis, float[] into)
    {
        var raster = PlaneRaster.Of(grid);
        if (utc > basis)
            _field.RenderForecast(raster, basis, utc, into);
        else
            _field.RenderObservation(raster, utc, into);
    }

    public double? PointMmPerHour(string clusterId, double latitude, double longitude, DateTime utc, DateTime basis)
    {
        if (utc <= basis)
            return _field.IntensityMmPerHour(latitude, longitude, utc);
        var value = new float[1];
        _field.RenderForecast(PlaneRaster.Point(latitude, longitude), basis, utc, value);
        return value[0];
    }

    /// <summary>The mean of five samples of the intensity in the step, times its length; null in the simulated outages.</summary>
    public double? TenMinuteAmountMm(string clusterId, double latitude, double longitude, DateTime stepStartUtc)
    {
        if (RadarOutages.IsDown(clusterId, stepStartUtc))
            return null;
        return _amounts.GetOrCreate((latitude, longitude, stepStartUtc), entry =>
        {
            entry.Size = 1;
            entry.SlidingExpiration = TimeSpan.FromHours(2);
            var sum = 0.0;
            for (var s = 0; s < SamplesPerStep; s++)
                sum += _field.IntensityMmPerHour(latitude, longitude, stepStartUtc.AddMinutes((s + 0.5) * RadarOutages.StepMinutes / SamplesPerStep));
            return Math.Max(0, sum / SamplesPerStep) * RadarOutages.StepMinutes / 60.0;
        });
    }

    public void Dispose() => _amounts.Dispose();
}
