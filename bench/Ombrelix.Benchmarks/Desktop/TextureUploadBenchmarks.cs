using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework;
using Ombrelix.Desktop.Rendering;
using Ombrelix.Engine;
using EngineTexture = Ombrelix.Engine.Texture2D;

namespace Ombrelix.Benchmarks.Desktop;

/// <summary>
/// Cost of getting a changed 1000 × 1000 engine texture to the GPU: the pixel conversion alone, and the
/// texture cache's whole upload (conversion and SetData) on a real OpenGL device (run under a display, e.g. Xvfb).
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
    private uint[] _target = null!;

    [GlobalSetup]
    public void Setup()
    {
        _opaque = Filled(a: 255);
        _translucent = Filled(a: 160);
        _target = new uint[Size * Size];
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
