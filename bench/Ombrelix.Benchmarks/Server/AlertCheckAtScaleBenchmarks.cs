using BenchmarkDotNet.Attributes;
using Ombrelix.Server.Alerts;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Store;

namespace Ombrelix.Benchmarks.Server;

/// <summary>
/// The alert check at scale: one observation of the two-radar cluster for 100,000 recipients on 100,000 different
/// points, with the running 24-hour sums already filled, as the server runs it every minute. Goal: within 10 s.
/// Each call checks the next minute, so every tenth call moves the day on by a step.
/// </summary>
[MemoryDiagnoser]
public class AlertCheckAtScaleBenchmarks
{
    private static readonly DateTime Observed = new(2025, 7, 14, 6, 0, 0, DateTimeKind.Utc);
    private readonly RainSettings _settings = new();
    private readonly ConfiguredRadarCatalogue _catalogue = new(DefaultRadars.All);
    private SimulatedPointRain _rain = null!;
    private AlertEvaluator _evaluator = null!;
    private AlertTarget[] _targets = null!;
    private int _minute;

    [Params(10_000, 100_000)]
    public int Places { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // A grid of points about 300 m apart over the Kansai radars' range.
        var side = (int)Math.Ceiling(Math.Sqrt(Places));
        _targets = Enumerable.Range(0, Places).Select(i => new AlertTarget(i,
            new StoredPoint($"P{i}", DefaultRadars.KansaiClusterId, 34.45f + i % side * 0.0028f, 135.05f + i / side * 0.0034f, "-", $"Point {i}"),
            new MailRecipient($"r{i}@example.com", "en", "Asia/Tokyo", "0000", "2359", 30, 100, 60))).ToArray();
        _rain = new SimulatedPointRain(new SyntheticRainField());
        _evaluator = new AlertEvaluator(_rain, _settings, _catalogue, new RunningDaySums(_rain));
        _evaluator.Evaluate(DefaultRadars.KansaiClusterId, Observed, 1, _targets, []);
    }

    [Benchmark]
    public int NextMinute()
        => _evaluator.Evaluate(DefaultRadars.KansaiClusterId, Observed.AddMinutes(++_minute), 1, _targets, []).Triggers.Count;

    [GlobalCleanup]
    public void Cleanup() => _rain.Dispose();
}
