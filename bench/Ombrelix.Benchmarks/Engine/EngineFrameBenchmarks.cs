using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ombrelix.Engine;

namespace Ombrelix.Benchmarks.Engine;

/// <summary>
/// The engine's cost per frame: Tick (lifecycle, delayed calls, routines) and BuildDrawList (culling, sorting)
/// for 2,000 scene objects that each update every frame, a quarter of them with a mesh renderer.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    public const int ObjectCount = 2000;

    private EngineRuntime _runtime = null!;
    private readonly DrawList _drawList = new();

    [GlobalSetup]
    public void Setup()
    {
        Screen.width = 1600;
        Screen.height = 900;
        _runtime = EngineRuntime.Create(new SteppingTimeProvider(TimeSpan.FromMilliseconds(16)));
        var camera = new GameObject("camera");
        camera.transform.localPosition = new Vector3(0, 50, 0);
        camera.transform.localRotation = Camera.TopDownRotation;
        camera.AddComponent<Camera>().orthographicSize = 30;

        var quad = Mesh.Quad(1, 1);
        var material = new Material("Unlit/Color");
        GameObject? group = null;
        for (var i = 0; i < ObjectCount; i++)
        {
            // Groups of ten under one parent, like markers under a map layer.
            if (i % 10 == 0) group = new GameObject($"group {i / 10}");
            var go = new GameObject($"object {i}", group!.transform);
            go.transform.localPosition = new Vector3(i % 100 - 50, 0, i / 100 * 3 - 30);
            go.AddComponent<Drifter>();
            if (i % 4 != 0) continue;
            go.AddComponent<MeshFilter>().mesh = quad;
            go.AddComponent<MeshRenderer>().material = material;
        }
        _runtime.Tick(); // starts every component
    }

    [Benchmark]
    public int Frame()
    {
        _runtime.Tick();
        _runtime.BuildDrawList(_drawList);
        return _drawList.Commands.Count;
    }

    [Benchmark]
    public void TickOnly() => _runtime.Tick();

    [Benchmark]
    public int BuildDrawListOnly()
    {
        _runtime.BuildDrawList(_drawList);
        return _drawList.Commands.Count;
    }

    private sealed class Drifter : Component
    {
        private float _phase;

        protected override void Update()
        {
            _phase += Time.deltaTime;
            var p = transform.localPosition;
            transform.localPosition = new Vector3(p.X, MathF.Sin(_phase) * 0.01f, p.Z);
        }
    }
}
