using BenchmarkDotNet.Attributes;
using Cloud;
using Cloud.Model;
using Cloud.View;
using Microsoft.Xna.Framework;
using Ombrelix.Desktop.Rendering;
using Ombrelix.Engine;
using Ombrelix.Maps;
using Ombrelix.Server.Rain;
using ClientMapInfo = MapInfo;
using ServerMagnification = Ombrelix.Server.Rain.Magnification;

namespace Ombrelix.Benchmarks.Desktop;

/// <summary>
/// One slider step with every cluster of the reference server's default radars, as the app takes it: each
/// cluster's rain plane shows the next time's grid (as the server sends it), which a worker decoded while the
/// time before showed, so the step swaps that buffer in, asks for the following grid, and uploads through the
/// host's texture cache (palette expansion and SetData on a real OpenGL device; run under a display, e.g. Xvfb).
/// With the masks as well: the app draws each cluster's mask at every step, which costs nothing while it is unchanged.
/// For comparison, the same step decoding every grid on the main thread, and that decode alone. The frame
/// budget at 15 frames a second is 66.7 ms. One invocation per iteration: before each, the worker's decode is
/// waited for outside the measurement, as the 0.2 s between two playback steps leaves it time to finish.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 30, invocationCount: 1)]
public class SliderStepBenchmarks
{
    private static readonly DateTime Now = new(2025, 7, 14, 6, 0, 0, DateTimeKind.Utc);
    private static readonly string[] Times = ["2025-07-14 14:58", "2025-07-14 14:59"];

    private HiddenGame? _game;
    private TextureCache? _cache;
    private EngineRuntime? _runtime;
    private CloudScript _clouds = null!;
    private (string Cluster, ClientMapInfo Info, byte[][] Grids, byte[] Mask)[] _clusters = [];
    private int _step;

    [Params(ServerMagnification.Same, ServerMagnification.Twice)]
    public ServerMagnification Magnification { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var catalogue = new ConfiguredRadarCatalogue(DefaultRadars.All);
        var clock = new MapScene.FixedClock(new DateTimeOffset(Now.AddSeconds(30)));
        using var service = new RainGridService(catalogue, new SyntheticRainField(), new RainSettings(), clock);
        _clusters = catalogue.ClusterIds.Select(id =>
        {
            var info = service.AppInfo(id, Magnification, 0)!;
            var grids = new[] { -2, -1 }.Select(m => service.RainGrid(id, Magnification, Now.AddMinutes(m), 0)!).ToArray();
            return (id, MapScene.ClientInfo(info), grids, service.Screening(id, Magnification)!);
        }).ToArray();

        _runtime = MapScene.Create(Now);
        _clouds = new GameObject("Clouds").AddComponent<CloudScript>();
        _runtime.Tick();

        _game = new HiddenGame();
        _game.RunOneFrame();
        _cache = new TextureCache(_game.GraphicsDevice) { IndexedBudgetTexels = long.MaxValue };
        StepDecodingOnMainThread();
        foreach (var (cluster, info, _, mask) in _clusters) _clouds.SetSreeningArea(cluster, info, mask);
        Console.WriteLine($"// {_clusters.Length} clusters, {_clusters.Sum(c => (long)c.Info.Columns * c.Info.Rows) / 1e6:0.00} M cells, {_clusters.Sum(c => c.Grids[0].Length + c.Grids[1].Length) / 2 / 1e6:0.00} MB of records a step");
    }

    /// <summary>Asks every plane for the grid of the coming step and waits until the worker decoded it.</summary>
    [IterationSetup(Targets = [nameof(Step), nameof(StepWithMasks)])]
    public void DecodeAhead()
    {
        var next = _step & 1;
        foreach (var (cluster, info, grids, _) in _clusters) _clouds.PrepareRainArea(cluster, info, grids[next], Times[next]);
        var queue = _runtime!.MainThread;
        while (queue.BackgroundPending > 0)
        {
            queue.WaitForPosted(TimeSpan.FromMilliseconds(50));
            _runtime.Tick();
        }
        foreach (var (cluster, _, _, _) in _clusters)
            if (_clouds.RainPlanes[cluster].PreparedTime != Times[next]) throw new InvalidOperationException("The grid was not decoded ahead.");
    }

    /// <summary>The step of the rain planes: every plane swaps in its decoded buffer, asks for the next one, and is uploaded.</summary>
    [Benchmark]
    public int Step() => TakeStep(masks: false);

    /// <summary>
    /// The step as the app takes it: as <see cref="Step"/>, and every cluster's mask, which has not changed since
    /// the update, drawn again and fetched from the cache.
    /// </summary>
    [Benchmark]
    public int StepWithMasks() => TakeStep(masks: true);

    private int TakeStep(bool masks)
    {
        var grid = _step++ & 1;
        var uploaded = 0;
        _cache!.BeginFrame();
        foreach (var (cluster, info, grids, mask) in _clusters)
        {
            _clouds.SetRainArea(cluster, info, RainDataStatus.SUCCESS, grids[grid], Times[grid]);
            _clouds.PrepareRainArea(cluster, info, grids[grid ^ 1], Times[grid ^ 1]);
            var plane = _clouds.RainPlanes[cluster];
            if (_cache.GetIndexed(plane.PlaneTexture!, RainView.LevelPalette) is not null) uploaded++;
            if (!masks) continue;
            _clouds.SetSreeningArea(cluster, info, mask);
            if (_cache.GetIndexed(_clouds.ScreeningPlanes[cluster].PlaneTexture!, ScreeningView.MaskPalette) is not null) uploaded++;
        }
        return uploaded;
    }

    /// <summary>The same step with every grid decoded on the main thread inside the frame.</summary>
    [Benchmark]
    public int StepDecodingOnMainThread()
    {
        var grid = _step++ & 1;
        var uploaded = 0;
        _cache!.BeginFrame();
        foreach (var (cluster, info, grids, _) in _clusters)
        {
            _clouds.SetRainArea(cluster, info, RainDataStatus.SUCCESS, grids[grid]);
            var plane = _clouds.RainPlanes[cluster];
            if (_cache.GetIndexed(plane.PlaneTexture!, RainView.LevelPalette) is not null) uploaded++;
        }
        return uploaded;
    }

    /// <summary>The main-thread decode alone (records into the one-byte planes), without the upload.</summary>
    [Benchmark]
    public void Repaint()
    {
        var grid = _step++ & 1;
        foreach (var (cluster, info, grids, _) in _clusters) _clouds.SetRainArea(cluster, info, RainDataStatus.SUCCESS, grids[grid]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _cache?.Dispose();
        _game?.Dispose();
    }
}
