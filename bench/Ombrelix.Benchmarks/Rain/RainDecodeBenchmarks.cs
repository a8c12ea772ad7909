using BenchmarkDotNet.Attributes;
using Cloud.Model;
using Cloud.Model.Rain;

namespace Ombrelix.Benchmarks.Rain;

/// <summary>
/// Decoding a 1000 × 1000 rain grid with 30 % of its cells raining into a one-byte-per-cell pixel buffer, against a
/// plain copy of the payload (the baseline), and the bytes a cluster holds for its grids.
/// </summary>
[MemoryDiagnoser]
public class RainDecodeBenchmarks
{
    public const int Side = 1000;

    private byte[] _payload = null!;
    private readonly byte[] _cells = new byte[Side * Side];
    private byte[] _copy = null!;
    private byte[][] _grids = null!;
    private string[] _times = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(11);
        var records = new List<byte>();
        for (var y = 0; y < Side; y++)
        for (var x = 0; x < Side; x++)
        {
            if (random.NextDouble() >= 0.3) continue;
            records.AddRange([(byte)(y >> 8), (byte)y, (byte)(x >> 8), (byte)x, (byte)random.Next(1, 7)]);
        }
        _payload = records.ToArray();
        _copy = new byte[_payload.Length];
        var start = new DateTime(2026, 6, 1, 2, 0, 0);
        _times = Enumerable.Range(0, 91).Select(i => RainTime.Format(start.AddMinutes(i))).ToArray();
        // A cluster's grids as they arrive: one array per time, 40 000 records each.
        _grids = _times.Select(_ => _payload.AsSpan(0, 200_000).ToArray()).ToArray();
    }

    [Benchmark(Baseline = true)]
    public byte[] CopyPayload()
    {
        _payload.AsSpan().CopyTo(_copy);
        return _copy;
    }

    [Benchmark]
    public int DecodeIntoPixels()
    {
        Array.Clear(_cells);
        return RainGridRecords.Decode(_payload, Side, Side, _cells);
    }

    /// <summary>
    /// Holding 91 grids of 200 kB in a cluster's slots; "Allocated" ÷ 91 × 200 000 is the overhead on top of the
    /// payloads (the payload arrays themselves are copied here, as the HTTP layer hands over new ones).
    /// </summary>
    [Benchmark]
    public RainData HoldCluster()
    {
        var rain = new RainData(RainDataStatus.NOTFOUND, _times[60], _times);
        for (var i = 0; i < _times.Length; i++) rain.StoreRainData(RainDataStatus.SUCCESS, _times[i], _grids[i].AsSpan().ToArray());
        return rain;
    }
}
