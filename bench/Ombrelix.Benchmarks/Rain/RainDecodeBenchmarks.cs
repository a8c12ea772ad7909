using BenchmarkDotNet.Attributes;
using Cloud.Model;
using Cloud.Model.Rain;
using Cloud.View;
using Ombrelix.Desktop.Rendering;

namespace Ombrelix.Benchmarks.Rain;

/// <summary>
/// Decoding a 1000 × 1000 rain grid with 30 % of its cells raining as the app does it, against a plain copy of the
/// payload (the baseline): the records into a cleared one-byte-per-cell buffer, the clamp of unknown levels
/// (<see cref="RainView.DecodeLevels"/>), and the paint the host's texture cache does before it sends the texels
/// (<see cref="TextureCache.PaintIndexed"/>, band by band as it sends them). The records alone are there to see where the time goes.
/// What a cluster holds is weighed by <see cref="Desktop.ClusterMemory"/>.
/// </summary>
[MemoryDiagnoser]
public class RainDecodeBenchmarks
{
    public const int Side = 1000;

    private byte[] _payload = null!;
    private readonly byte[] _cells = new byte[Side * Side];
    private byte[] _copy = null!;
    private readonly uint[] _lut = new uint[256];
    private uint[] _painted = [];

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
        TexturePixels.PaletteLookup(RainView.LevelPalette, _lut);
        _painted = new uint[TextureCache.PaintedLength(Side)];
    }

    [Benchmark(Baseline = true)]
    public byte[] CopyPayload()
    {
        _payload.AsSpan().CopyTo(_copy);
        return _copy;
    }

    [Benchmark]
    public int DecodeRecords()
    {
        Array.Clear(_cells);
        return RainGridRecords.Decode(_payload, Side, Side, _cells);
    }

    /// <summary>What the app does for a grid that was not decoded ahead: decode, clamp and paint.</summary>
    [Benchmark]
    public void DecodeClampPaint()
    {
        RainView.DecodeLevels(_payload, Side, Side, _cells);
        foreach (var (first, last) in TextureCache.Bands(Side, Side)) TextureCache.PaintIndexed(_cells, Side, Side, _lut, _painted, first, last);
    }
}
