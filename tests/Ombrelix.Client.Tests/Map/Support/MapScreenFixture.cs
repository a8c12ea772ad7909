using Display;
using System.Numerics;
using Map;
using Map.Demo;
using Map.Ombrelix;
using Map.Radar;
using Map.Radar.Model;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Engine;
using Ombrelix.TestSupport;
using Ombrelix.Engine.UI;
using Ombrelix.Maps;

namespace Ombrelix.Client.Tests.Map.Support;

/// <summary>
/// The map screen on an 800 × 600 screen with a fake clock, driven by injected input. The device reports no
/// position, so the location service falls back to a stored one (Osaka) and the map starts there.
/// </summary>
internal sealed class MapScreenFixture : IDisposable
{
    public const int Width = 800;
    public const int Height = 600;
    public static readonly OmbrelixPos Osaka = MapDemoScene.Osaka;

    /// <param name="beforeBuild">Sets up the new runtime's session (the user's language, ...) before the screen is built.</param>
    public MapScreenFixture(string? tileTemplate = null, string? cacheFolder = null, Action? beforeBuild = null)
    {
        _runtime = new TestRuntime(new DateTimeOffset(2026, 6, 1, 3, 0, 0, TimeSpan.Zero));
        Screen.width = Width;
        Screen.height = Height;
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        beforeBuild?.Invoke();
        CacheFolder = cacheFolder ?? Directory.CreateTempSubdirectory("ombrelix-mapclient-").FullName;
        View = MapDemoScene.Stage(tileTemplate, desktop: true, Osaka);
        Root = View.gameObject;
        View.Map.diskCacheFolder = CacheFolder;
        Tick();
    }

    private readonly TestRuntime _runtime;
    public FakeTimeProvider Clock => _runtime.Clock;
    public EngineRuntime Runtime => _runtime.Runtime;
    public GameObject Root { get; }
    public MapScreenView View { get; }
    public string CacheFolder { get; }
    public InputState Input => Runtime.Input;
    public TileMap Map => View.Map;
    public MapController Controller => View.Controller;
    public float Scale => Map.transform.localScale.X;

    public static Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>The component of a type on the screen's object of that name, shown or hidden.</summary>
    public T Named<T>(string name) where T : Component
        => Root.GetComponentsInChildren<T>(includeInactive: true).First(c => c.gameObject.name == name);

    /// <summary>Two made-up radars near Osaka; the first is current.</summary>
    public static void AddRadars() => MapDemoScene.AddRadars();

    /// <summary>Switches the range rings on (they start off).</summary>
    public void ShowRings()
    {
        Tick();
        if (!View.RadarButtons.RingSwitch.isCircleRadarOn) View.RadarButtons.RingSwitch.ChangeState();
        Tick();
    }

    public void Tick(int frames = 1)
    {
        _runtime.Ticks(frames, 1.0 / 15);
    }

    /// <summary>One frame followed by the draw list, as the host runs it (renderers learn whether a camera sees them).</summary>
    public DrawList Frame()
    {
        Tick();
        var list = new DrawList();
        Runtime.BuildDrawList(list);
        return list;
    }

    /// <summary>Ticks until the condition holds, waiting for background completions; fails after a real-time bound.</summary>
    public void TickUntil(Func<bool> condition, string what, double seconds = 20)
    {
        Tick();
        _runtime.TickUntil(condition, what, step: 1.0 / 15, realSeconds: seconds);
    }

    public void Click(Component target)
    {
        var r = ((RectTransform)target.transform).GetScreenRect();
        var p = new Vector2(r.center.X, r.center.Y);
        Input.SetMousePosition(p);
        Input.SetMouseButton(0, true);
        Tick();
        Input.SetMouseButton(0, false);
        Tick();
    }

    /// <summary>Opens the search panel and clicks into one of its fields.</summary>
    public void FocusSearchField(InputField field)
    {
        Click(View.Buttons.Search);
        Click(field);
        Assert.True(field.isFocused);
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Input.SetMousePosition(from);
        Input.SetMouseButton(0, true);
        Tick();
        for (var i = 1; i <= steps; i++)
        {
            Input.SetMousePosition(Vector2.Lerp(from, to, i / (float)steps));
            Tick();
        }
        Input.SetMouseButton(0, false);
        Tick();
    }

    public void Dispose()
    {
        foreach (var root in Runtime.Scenes.ActiveScene.RootObjects.ToArray()) Component.Destroy(root);
        Runtime.Tick();
        PAWRMapInfo.Clear();
        try { Directory.Delete(CacheFolder, recursive: true); } catch (IOException) { }
    }
}
