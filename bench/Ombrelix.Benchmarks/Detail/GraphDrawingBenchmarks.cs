using System.Globalization;
using BenchmarkDotNet.Attributes;
using Detail.Graph;
using Detail.Model;
using Ombrelix.Benchmarks.Desktop;
using Ombrelix.Desktop.Rendering;
using EngineTexture = Ombrelix.Engine.Texture2D;

namespace Ombrelix.Benchmarks.Detail;

/// <summary>
/// One drawing of the rainfall graph's ten-minute mode: the 432 column textures (38 × 452 each, the shaded ones
/// 38 × 430) painted from a series with gaps, and the same with each texture uploaded by the host's texture cache
/// on a real OpenGL device (run under a display, e.g. Xvfb). One frame at the app's 15 frames a second is 66 ms.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class GraphDrawingBenchmarks
{
    private const int Columns = GraphConfig.NUMBER_COLUME_STEP_10_MINUTE;

    private HiddenGame? _game;
    private TextureCache? _cache;
    private GraphSeries _series = null!;
    private EngineTexture[] _cells = null!;
    private EngineTexture[] _shades = null!;

    [GlobalSetup]
    public void Setup()
    {
        var latest = new DateTime(2026, 6, 1, 3, 0, 0, DateTimeKind.Utc);
        var steps = Enumerable.Range(0, Columns).Select(i => new RainFallDetail
        {
            observationTime = latest.AddMinutes(10 * (i - Columns + 1)).ToString("yyyy-MM-dd'T'HH:mm", CultureInfo.InvariantCulture),
            // A rain band, dry spells and every 40th step without a value.
            rainfall = i % 40 == 7 ? "" : (Math.Max(0, Math.Sin(i / 17.0)) * 6).ToString("0.00", CultureInfo.InvariantCulture),
            rainfallAmount = i * 0.4f,
        }).ToList();
        _series = GraphSeries.Build(steps, tenMinutes: true, latest, t => (t.ToString("yyyy/MM/dd", CultureInfo.InvariantCulture), t.ToString("HH:mm", CultureInfo.InvariantCulture)));
        _cells = Enumerable.Range(0, Columns).Select(_ => new EngineTexture(GraphConfig.CELL_WIDTH, GraphConfig.CELL_HEIGHT)).ToArray();
        _shades = Enumerable.Range(0, Columns).Select(_ => new EngineTexture(GraphConfig.CELL_WIDTH, ColumnPainter.ShadeHeight)).ToArray();
        _game = new HiddenGame();
        _game.RunOneFrame();
        _cache = new TextureCache(_game.GraphicsDevice);
    }

    private EngineTexture PaintColumn(int i)
    {
        if (ColumnPainter.IsShaded(_series.Columns, i, error: false))
        {
            ColumnPainter.PaintShade(_shades[i], _series.Columns, i, error: false);
            return _shades[i];
        }
        ColumnPainter.Paint(_cells[i], _series.Columns, i, _series.StartIdxHaveData, tenMinutes: true);
        return _cells[i];
    }

    [Benchmark]
    public void Paint432Columns()
    {
        for (var i = 0; i < Columns; i++) PaintColumn(i);
    }

    [Benchmark]
    public void PaintAndUpload432Columns()
    {
        for (var i = 0; i < Columns; i++) _cache!.Get(PaintColumn(i));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _cache?.Dispose();
        _game?.Dispose();
    }
}
