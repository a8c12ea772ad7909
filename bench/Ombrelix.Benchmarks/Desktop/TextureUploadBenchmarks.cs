using BenchmarkDotNet.Attributes;
using Cloud.View;
using Microsoft.Xna.Framework;
using Ombrelix.Desktop.Rendering;
using Ombrelix.Engine;
using EngineTexture = Ombrelix.Engine.Texture2D;

namespace Ombrelix.Benchmarks.Desktop;

/// <summary>
/// Cost of getting a changed 1000 × 1000 engine texture to the GPU: the pixel conversion alone, and the
/// texture cache's whole upload (conversion and SetData) on a real OpenGL device (run under a display, e.g. Xvfb).
/// The one-byte texture is rain-like: a quarter of the texels wet, in blobs of levels 1 to 6, the rest index 0.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class TextureUploadBenchmarks
{
    private const int Size = 1000;

    private HiddenGame? _game;
    private TextureCache? _cache;
    private EngineTexture _opaque = null!;
    private EngineTexture _translucent = null!;
    private EngineTexture _rain = null!;
    private readonly uint[] _lut = new uint[256];
    private uint[] _target = null!;

    [GlobalSetup]
    public void Setup()
    {
        _opaque = Filled(a: 255);
        _translucent = Filled(a: 160);
        _target = new uint[Size * Size];
        _rain = new EngineTexture(Size, Size, TextureFormat.R8);
        var cells = _rain.Indices;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                // Discs of 90 texels on a 180-texel lattice, their level rising towards the middle.
                var (dx, dy) = (x % 180 - 90, y % 180 - 90);
                var r = Math.Sqrt(dx * dx + dy * dy);
                cells[y * Size + x] = r < 90 ? (byte)(1 + (90 - r) / 15.1) : (byte)0;
            }
        _rain.Apply();
        TexturePixels.PaletteLookup(Palette, _lut);
        _game = new HiddenGame();
        _game.RunOneFrame();
        _cache = new TextureCache(_game.GraphicsDevice);
    }

    private static EngineTexture Filled(byte a)
    {
        var t = new EngineTexture(Size, Size);
        var px = t.Pixels;
        for (var i = 0; i < px.Length; i++) px[i] = new Color32((byte)i, (byte)(i >> 8), (byte)(i >> 16), a);
        t.Apply();
        return t;
    }

    [Benchmark]
    public void ConvertOpaque() => TexturePixels.ToGpuLayout(_opaque.Pixels, Size, Size, _target);

    [Benchmark]
    public void ConvertTranslucent() => TexturePixels.ToGpuLayout(_translucent.Pixels, Size, Size, _target);

    private static readonly Color32[] Palette = RainView.LevelPalette;

    [Benchmark]
    public void ConvertIndexed() => TexturePixels.IndexedToGpuLayout(_rain.Indices, Size, Size, _lut, _target);

    [Benchmark]
    public object? UploadIndexed()
    {
        // A texel changed in the bottom and in the top row: the whole texture is sent, not a band of it.
        _rain.Indices[0] ^= 1;
        _rain.Indices[^1] ^= 1;
        _rain.Apply();
        _cache!.BeginFrame();
        return _cache.GetIndexed(_rain, Palette);
    }

    [Benchmark]
    public object? UploadOpaque()
    {
        _opaque.Apply();
        return _cache!.Get(_opaque);
    }

    [Benchmark]
    public object? UploadTranslucent()
    {
        _translucent.Apply();
        return _cache!.Get(_translucent);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _cache?.Dispose();
        _game?.Dispose();
    }
}
