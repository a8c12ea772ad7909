using BenchmarkDotNet.Attributes;
using Ombrelix.Server.Alerts;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Store;

namespace Ombrelix.Benchmarks.Server;

/// <summary>
/// Time to check one observation of the two-radar cluster for 100 recipients on 100 different points: the pass the
/// server runs every minute (the archive of the last 24 hours already in memory), and the first pass after a start
/// (the 24 hours of every point simulated anew).
/// </summary>
[MemoryDiagnoser]
public class AlertEvaluationBenchmarks
{
    private static readonly DateTime Observed = new(2025, 7, 14, 6, 0, 0, DateTimeKind.Utc);
    private readonly RainSettings _settings = new();
    private readonly ConfiguredRadarCatalogue _catalogue = new(DefaultRadars.All);
    private readonly SyntheticRainField _field = new();
    private SimulatedPointRain _warm = null!;
    private AlertTarget[] _targets = null!;
    private int _minute;

    [GlobalSetup]
    public void Setup()
    {
        _targets = Enumerable.Range(0, 100).Select(i => new AlertTarget(i,
            new StoredPoint($"P{i}", DefaultRadars.KansaiClusterId, 34.55f + i % 10 * 0.05f, 135.15f + i / 10 * 0.05f, "-", $"Point {i}"),
            new MailRecipient($"r{i}@example.com", "en", "Asia/Tokyo", "0000", "2359", 30, 100, 60))).ToArray();
        _warm = new SimulatedPointRain(_field);
        new AlertEvaluator(_warm, _settings, _catalogue).Evaluate(DefaultRadars.KansaiClusterId, Observed, 1, _targets, []);
    }

    [Benchmark]
    public int NextMinute()
    {
        // Each call checks the following minute, as the server does; the archive steps it needs are mostly in memory.
        var observed = Observed.AddMinutes(++_minute % 600);
        return new AlertEvaluator(_warm, _settings, _catalogue).Evaluate(DefaultRadars.KansaiClusterId, observed, 1, _targets, []).Triggers.Count;
    }

    [Benchmark]
    public int FirstPass()
    {
        using var cold = new SimulatedPointRain(_field);
        return new AlertEvaluator(cold, _settings, _catalogue).Evaluate(DefaultRadars.KansaiClusterId, Observed, 1, _targets, []).Triggers.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _warm.Dispose();
}
