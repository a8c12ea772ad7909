using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ombrelix.Benchmarks.Engine;
using Ombrelix.Engine;
using Ombrelix.Maps;

namespace Ombrelix.Benchmarks.Maps;

/// <summary>
/// The map's cost per frame on a 1600 × 900 screen whose tiles are all in the memory cache, with 50 markers:
/// a frame in which the view pans (tiles and markers laid out again, map-updated raised) and one in which it rests.
/// </summary>
[MemoryDiagnoser]
public class MapFrameBenchmarks
{
    private EngineRuntime _runtime = null!;
    private TileMap _map = null!;
    private readonly DrawList _drawList = new();
    private double _lng = 135.5;

    [GlobalSetup]
    public void Setup()
    {
        Screen.width = 1600;
        Screen.height = 900;
        _runtime = EngineRuntime.Create(new SteppingTimeProvider(TimeSpan.FromMilliseconds(16)));
        var camera = new GameObject("camera");
        camera.transform.localPosition = new Vector3(0, 100, 0);
        camera.transform.localRotation = Camera.TopDownRotation;
        camera.AddComponent<Camera>().orthographicSize = Screen.height / 2f;
        _map = new GameObject("map").AddComponent<TileMap>();
        _map.SetPositionAndZoom(_lng, 34.7, 12);
        var pin = new Texture2D(24, 32);
        for (var i = 0; i < 50; i++) _map.markers.Add(135.45 + i * 0.002, 34.68 + i * 0.001, pin);
        // Every tile a little beyond the view, so panning never misses the cache.
        var (cx, cy) = _map.CoordinatesToTile(_lng, 34.7);
        for (var y = (int)cy - 4; y <= (int)cy + 4; y++)
        for (var x = (int)cx - 6; x <= (int)cx + 6; x++)
            _map.Memory.Add(new TileKey(12, x, y), new Texture2D(256, 256));
        _runtime.Tick();
    }

    [Benchmark]
    public int PanningFrame()
    {
        _lng += _lng > 135.51 ? -0.01 : 0.0001;
        _map.SetPosition(_lng, 34.7);
        _runtime.Tick();
        _runtime.BuildDrawList(_drawList);
        return _drawList.Commands.Count;
    }

    [Benchmark]
    public int RestingFrame()
    {
        _runtime.Tick();
        _runtime.BuildDrawList(_drawList);
        return _drawList.Commands.Count;
    }
}
