using BenchmarkDotNet.Attributes;
using Ombrelix.Server.Rain.Nowcast;
using Ombrelix.Server.Tests.Rain.Nowcast;

namespace Ombrelix.Benchmarks.Server;

/// <summary>
/// The Dutch composite of the repository's assets: the setup replays the whole sequence once per estimator and
/// prints the verification tables (forecast against persistence), scored over the whole grid and over a window
/// of 150 km × 150 km about the centre of the area with data, the size of a cluster; the benchmarks set one
/// forecast (motion + 30 minutes) against reading one observation file (the baseline).
/// </summary>
[MemoryDiagnoser]
public class NowcastReplayBenchmarks
{
    private string[] _files = null!;
    private IReadOnlyList<float[]> _frames = null!;
    private Nowcaster _nowcaster = null!;

    [Params("lucas-kanade", "block-matching")]
    public string Estimator { get; set; } = "lucas-kanade";

    [GlobalSetup]
    public void Setup()
    {
        _files = KnmiFrames.Files();
        _frames = _files.Select(KnmiFrames.Load).ToArray();
        IMotionEstimator estimator = Estimator == "block-matching"
            ? new BlockMatchingMotion(KnmiFrames.Columns, KnmiFrames.Rows, 1.0)
            : new LucasKanadeMotion(KnmiFrames.Columns, KnmiFrames.Rows, 1.0);
        _nowcaster = new Nowcaster(KnmiFrames.Columns, KnmiFrames.Rows, 1.0, estimator);
        var scores = NowcastReplay.Run(_frames, _nowcaster, KnmiFrames.MinutesBetween);
        Console.WriteLine($"// Replay of {_frames.Count} frames, {Estimator}, whole grid:\n{scores.Table(Estimator)}");
        var window = CentralWindow(_frames[0], 150);
        scores = NowcastReplay.Run(_frames, _nowcaster, KnmiFrames.MinutesBetween, window: window);
        Console.WriteLine($"// Replay of {_frames.Count} frames, {Estimator}, {window}:\n{scores.Table(Estimator)}");
    }

    private static GridWindow CentralWindow(float[] frame, int size)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int i = 0; i < frame.Length; i++)
            if (!float.IsNaN(frame[i]))
            {
                sx += i % KnmiFrames.Columns;
                sy += i / KnmiFrames.Columns;
                n++;
            }
        return new GridWindow((int)(sx / n) - size / 2, (int)(sy / n) - size / 2, size, size);
    }

    [Benchmark(Baseline = true)]
    public float[] ReadObservation() => KnmiFrames.Load(_files[45]);

    [Benchmark]
    public IReadOnlyList<float[]> OneForecast()
    {
        _nowcaster.Forecast(_frames[43], _frames[44], _frames[45], KnmiFrames.MinutesBetween);
        return _nowcaster.Minutes;
    }
}
