using BenchmarkDotNet.Attributes;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Rain.Sources;

namespace Ombrelix.Benchmarks.Server;

/// <summary>
/// Time to simulate and encode one rain grid of the two-radar cluster, without the cache: on buffers of the benchmark's
/// own, and as the server draws it (<see cref="SyntheticRainSource.Encoded"/>, on pooled buffers; its allocations
/// are the encoded body's).
/// </summary>
[MemoryDiagnoser]
public class RainGridBenchmarks
{
    private static readonly DateTime Observed = new(2025, 7, 14, 6, 0, 0, DateTimeKind.Utc);
    private readonly SyntheticRainField _field = new();
    private readonly SyntheticRainSource _source = new(new SyntheticRainField(), new RainSettings());
    private readonly RainLevels _levels = new(new RainSettings().LevelThresholds);
    private CoverageMap _coverage = null!;
    private float[] _intensities = null!;
    private byte[] _cellLevels = null!;

    [Params(Magnification.Same, Magnification.Twice)]
    public Magnification Magnification { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var catalogue = new ConfiguredRadarCatalogue(DefaultRadars.All);
        _coverage = CoverageMap.Build(new ClusterGrid(DefaultRadars.KansaiClusterId, catalogue.InCluster(DefaultRadars.KansaiClusterId), Magnification, new RainSettings()));
        // Both buffers have one element per coverage cell, so one index serves all three arrays;
        // reusing them keeps them out of the measured allocations.
        _intensities = new float[_coverage.Cells.Length];
        _cellLevels = new byte[_coverage.Cells.Length];
    }

    [Benchmark]
    public byte[] Observation() => Encode(() => _field.RenderObservation(PlaneRaster.Of(_coverage.Grid), Observed, _intensities));

    [Benchmark]
    public byte[] Forecast() => Encode(() => _field.RenderForecast(PlaneRaster.Of(_coverage.Grid), Observed, Observed.AddMinutes(20), _intensities));

    [Benchmark]
    public byte[]? Served() => _source.Encoded(_coverage, Observed, Observed);

    private byte[] Encode(Action render)
    {
        // Must come first: it fills _intensities, which the loop reads.
        render();
        // Cells not marked Observed get level 0 whatever was rendered there, which also overwrites
        // the previous call's level.
        for (int i = 0; i < _cellLevels.Length; i++)
            _cellLevels[i] = _coverage.Cells[i] == CoverageMap.Observed ? _levels.LevelOf(_intensities[i]) : (byte)0;
        return GridRecords.Encode(_cellLevels, _coverage.Grid.Columns);
    }
}
