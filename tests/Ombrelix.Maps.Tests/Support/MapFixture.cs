using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Engine;
using Ombrelix.Maps;
using Ombrelix.TestSupport;

namespace Ombrelix.Maps.Tests.Support;

/// <summary>A runtime with a fake clock, a 512 × 512 screen, a top-down camera and a map with its control.</summary>
internal sealed class MapFixture : IDisposable
{
    public const int Size = 512;

    public static readonly DateTimeOffset Start = new(2026, 6, 1, 0, 0, 0, TimeSpan.Zero);

    /// <param name="start">The fake clock's start; <see cref="Start"/> by default.</param>
    public MapFixture(string? cacheFolder = null, DateTimeOffset? start = null)
    {
        _runtime = new TestRuntime(start ?? Start);
        Screen.width = Size;
        Screen.height = Size;
        CacheFolder = cacheFolder ?? Directory.CreateTempSubdirectory("ombrelix-maps-test-").FullName;
        // The stored settings (the disk cache's size among them) of a folder of the test's own.
        Runtime.Application.PersistentDataPath = Directory.CreateTempSubdirectory("ombrelix-maps-data-").FullName;
        var camGo = new GameObject("Main Camera");
        camGo.transform.localPosition = new Vector3(0, 100, 0);
        camGo.transform.localRotation = Camera.TopDownRotation;
        Camera = camGo.AddComponent<Camera>();
        Camera.orthographicSize = Size / 2f;
        var mapGo = new GameObject("Map");
        Map = mapGo.AddComponent<TileMap>();
        Map.diskCacheFolder = CacheFolder;
        Control = mapGo.AddComponent<TileMapControl>();
        Map.SetPositionAndZoom(135.5023, 34.6937, 10);
    }

    private readonly TestRuntime _runtime;
    public FakeTimeProvider Clock => _runtime.Clock;
    public EngineRuntime Runtime => _runtime.Runtime;
    public Camera Camera { get; }
    public TileMap Map { get; }
    public TileMapControl Control { get; }
    public string CacheFolder { get; }
    public InputState Input => Runtime.Input;

    public static Vector2 Centre => new(Size / 2f, Size / 2f);

    public void Tick(int frames = 1)
    {
        _runtime.Ticks(frames);
    }

    /// <summary>Ticks until the condition holds, waiting for background completions; fails after a real-time bound.</summary>
    public void TickUntil(Func<bool> condition, string what, double seconds = 20)
    {
        Tick();
        _runtime.TickUntil(condition, what, step: 1.0 / 60, realSeconds: seconds);
    }

    /// <summary>Every tile of the view is drawn at the current zoom.</summary>
    public bool ViewComplete => Map.Tiles!.MissingCount == 0 && Map.Tiles.DrawnKeys.Count > 0;

    public void MouseDown(Vector2 p) { Input.SetMousePosition(p); Input.SetMouseButton(0, true); Tick(); }
    public void MouseMove(Vector2 p) { Input.SetMousePosition(p); Tick(); }
    public void MouseUp(Vector2 p) { Input.SetMousePosition(p); Input.SetMouseButton(0, false); Tick(); }

    public void Dispose()
    {
        // Loops over a copy, since destroying a root may change the collection; the tick
        // afterwards lets the runtime process the destruction. The cache folder is left on disk,
        // which the restart tests rely on.
        foreach (var root in Runtime.Scenes.ActiveScene.RootObjects.ToArray()) Component.Destroy(root);
        Runtime.Tick();
    }
}
