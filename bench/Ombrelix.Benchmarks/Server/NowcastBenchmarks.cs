using BenchmarkDotNet.Attributes;
using Ombrelix.Server.Rain.Nowcast;

namespace Ombrelix.Benchmarks.Server;

/// <summary>
/// One nowcast of a composite the size of the Dutch one (700 × 765 cells of 1 km, data in a disc of 200 km
/// radius as beyond the radars' range): the motion from three frames five minutes apart, the 30 forecast minutes
/// along it, and both, as the background queue runs them at every new observation. Buffers are reused between calls.
/// </summary>
[MemoryDiagnoser]
public class NowcastBenchmarks
{
    private const int Columns = 700, Rows = 765, Interval = 5;
    private float[][] _frames = null!;
    private Nowcaster _nowcaster = null!;
    private readonly float[] _between = new float[Columns * Rows];

    [Params("lucas-kanade", "block-matching")]
    public string Estimator { get; set; } = "lucas-kanade";

    [GlobalSetup]
    public void Setup()
    {
        // Bands of showers moving 7 km east and 2 km north every five minutes.
        _frames = Enumerable.Range(0, 3).Select(t => Showers(7.0 * t, -2.0 * t)).ToArray();
        IMotionEstimator estimator = Estimator == "block-matching" ? new BlockMatchingMotion(Columns, Rows, 1.0) : new LucasKanadeMotion(Columns, Rows, 1.0);
        _nowcaster = new Nowcaster(Columns, Rows, 1.0, estimator);
        _nowcaster.Forecast(_frames[0], _frames[1], _frames[2], Interval);
    }

    private static float[] Showers(double dx, double dy)
    {
        var rain = new float[Columns * Rows];
        for (int y = 0; y < Rows; y++)
            for (int x = 0; x < Columns; x++)
            {
                double ex = x - 370, ey = y - 430;
                if (ex * ex + ey * ey > 200 * 200)
                {
                    rain[y * Columns + x] = float.NaN;
                    continue;
                }
                double px = x - dx, py = y - dy;
                double s = Math.Sin(px / 23.0 + Math.Sin(py / 41.0)) * Math.Cos(py / 17.0 - px / 67.0) + 0.5 * Math.Sin((px + py) / 9.0);
                rain[y * Columns + x] = s > 0.6 ? (float)(20 * (s - 0.6)) : 0;
            }
        return rain;
    }

    [Benchmark]
    public MotionField Motion()
    {
        _nowcaster.EstimateMotion(_frames[0], _frames[1], _frames[2], Interval);
        return _nowcaster.Motion;
    }

    [Benchmark]
    public IReadOnlyList<float[]> MotionAndThirtyMinutes()
    {
        _nowcaster.Forecast(_frames[0], _frames[1], _frames[2], Interval);
        return _nowcaster.Minutes;
    }

    [Benchmark]
    public float[] OneMinuteBetweenFrames()
    {
        _nowcaster.Between(_frames[1], _frames[2], Interval, 2, _between);
        return _between;
    }
}
