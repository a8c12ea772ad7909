using System.Numerics;
using Ombrelix.Engine;

namespace Ombrelix.Maps;

/// <summary>
/// The tiled map: Web Mercator tiles laid on the XZ plane of its object, the view (centre and integer zoom),
/// conversions between coordinates, world positions and screen points, markers, and the tile caches.
/// <para>
/// Map space: the object's local frame has the view centre at the origin, +X east, +Z north, and one unit per tile
/// pixel at the current zoom. The object's transform carries the rest: its uniform scale is the fractional part of
/// the zoom, so the map's magnification is <c>transform.localScale.X × 2^(zoom − 9)</c> (<see cref="Magnification"/>).
/// A top-down orthographic camera with <c>orthographicSize = Screen.height / 2</c> shows one unit per screen pixel.
/// </para>
/// <para>
/// <see cref="OnMapUpdated"/> is raised at the end of every frame in which the view changed (centre, zoom, the
/// object's transform, the camera or the screen size) or <see cref="Redraw"/> was called.
/// </para>
/// </summary>
public sealed partial class TileMap : Component
{
    public const int MinZoomLimit = 1;
    public const int MaxZoomLimit = 20;

    /// <summary>Credit line of OpenStreetMap-based tiles: shown for a tile server that names no credit of its own.</summary>
    public const string OpenStreetMapAttribution = "© OpenStreetMap contributors";

    private double _ux = 0.5;
    private double _uy = 0.5;
    private int _zoom = 9;
    private int _minZoom = MinZoomLimit;
    private int _maxZoom = MaxZoomLimit;
    private Camera? _camera;
    private Vector2? _tilesetSize;
    private bool _redrawRequested;
    private EngineRuntime? _runtime;

    /// <summary>Render queue of the tile quads; set before the map wakes (the app's queue table sets it).</summary>
    public int tileRenderQueue { get; set; } = 1000;

    /// <summary>Render queue of the marker quads; set before the map wakes.</summary>
    public int markerRenderQueue { get; set; } = 3000;

    /// <summary>
    /// The map made last in the current runtime, or null. Components that need "the map" without a scene reference
    /// use it. Each runtime has its own (runtimes side by side never see each other's map).
    /// </summary>
    public static TileMap? instance
    {
        get => EngineRuntime.Current.Local<LastMap>().Map;
        private set => EngineRuntime.Current.Local<LastMap>().Map = value;
    }

    private sealed class LastMap
    {
        public TileMap? Map;
    }

    // ---- events ----

    /// <summary>After every change of the view, once at the end of the frame.</summary>
    public event Action? OnMapUpdated;

    /// <summary>Right after the integer zoom level changed.</summary>
    public event Action? OnChangeZoom;

    /// <summary>Right after the centre moved.</summary>
    public event Action? OnChangePosition;

    /// <summary>A click or tap on the map that did not drag and did not hit a marker (raised by <see cref="TileMapControl"/>).</summary>
    public event Action? OnMapClick;

    /// <summary>A tile could not be loaded (the text says why); the map keeps drawing its parent and tries again later.</summary>
    public event Action<TileKey, string>? OnTileFailed;

    // ---- view ----

    /// <summary>The integer zoom level, kept within <see cref="zoomRange"/>.</summary>
    public int zoom
    {
        get => _zoom;
        set => SetZoomInternal(value);
    }

    /// <summary>The zoom levels the map may take; within 1..20.</summary>
    public (int min, int max) zoomRange => (_minZoom, _maxZoom);

    public void SetZoomRange(int min, int max)
    {
        min = Math.Clamp(min, MinZoomLimit, MaxZoomLimit);
        max = Math.Clamp(max, MinZoomLimit, MaxZoomLimit);
        if (max < min) (min, max) = (max, min);
        _minZoom = min;
        _maxZoom = max;
        SetZoomInternal(_zoom);
    }

    /// <summary>Longitude of the view centre, -180..180.</summary>
    public double longitude => WebMercator.UnitXToLongitude(_ux);

    /// <summary>Latitude of the view centre.</summary>
    public double latitude => WebMercator.UnitYToLatitude(_uy);

    /// <summary>The view centre as (x = longitude, y = latitude).</summary>
    public Vector2 position
    {
        get => new((float)longitude, (float)latitude);
        set => SetPosition(value.X, value.Y);
    }

    public void GetPosition(out double lng, out double lat)
    {
        lng = longitude;
        lat = latitude;
    }

    public void SetPosition(double lng, double lat)
    {
        if (!double.IsFinite(lng) || !double.IsFinite(lat)) return;
        SetCentreUnit(WebMercator.LongitudeToUnitX(WebMercator.WrapLongitude(lng)), WebMercator.LatitudeToUnitY(lat));
    }

    public void SetPositionAndZoom(double lng, double lat, int zoomLevel)
    {
        SetZoomInternal(zoomLevel);
        SetPosition(lng, lat);
    }

    /// <summary>The map's magnification relative to zoom 9: the object's scale × 2^(zoom − 9).</summary>
    public float Magnification => transform.localScale.X * MathF.Pow(2f, _zoom - 9);

    /// <summary>The camera the map is seen through: the one set here, else the main camera.</summary>
    public Camera? activeCamera
    {
        get => _camera is { IsAlive: true } ? _camera : Camera.main;
        set => _camera = value;
    }

    /// <summary>
    /// Size of the tile surface in map units (x east, y north), centred on the object's origin. By default it is
    /// the camera's view at scale 1 plus one tile on each side, so it always covers the screen.
    /// </summary>
    public Vector2 tilesetSize
    {
        get => _tilesetSize ?? new Vector2(Screen.width + 2 * WebMercator.TileSize, Screen.height + 2 * WebMercator.TileSize);
        set => _tilesetSize = value.X > 0 && value.Y > 0 ? value : null;
    }

    /// <summary>Asks for a map-updated notification (and a fresh layout of tiles and markers) at the end of this frame.</summary>
    public void Redraw() => _redrawRequested = true;

    /// <summary>Zooms by <paramref name="delta"/> levels keeping the coordinate under a screen point where it is; false when the zoom did not change.</summary>
    public bool ZoomOnPoint(int delta, Vector2 screenPoint)
    {
        var target = Math.Clamp(_zoom + delta, _minZoom, _maxZoom);
        if (target == _zoom) return false;
        if (!RaycastMap(screenPoint, out var hit))
        {
            SetZoomInternal(target);
            return true;
        }
        var local = transform.InverseTransformPoint(hit);
        var (ux, uy) = LocalToUnit(local);
        SetZoomInternal(target);
        KeepUnitAtLocal(ux, uy, local);
        return true;
    }

    // ---- internals of the view ----

    private double UnitsPerWorld => (double)WebMercator.TileSize * (1L << _zoom);

    private void SetZoomInternal(int value)
    {
        var z = Math.Clamp(value, _minZoom, _maxZoom);
        if (z == _zoom) return;
        _zoom = z;
        OnChangeZoom?.Invoke();
    }

    private void SetCentreUnit(double ux, double uy)
    {
        ux -= Math.Floor(ux);
        uy = Math.Clamp(uy, 0, 1);
        if (ux == _ux && uy == _uy) return;
        _ux = ux;
        _uy = uy;
        OnChangePosition?.Invoke();
    }

    /// <summary>Moves the centre so that the unit point (ux, uy) lies at a map-local point.</summary>
    internal void KeepUnitAtLocal(double ux, double uy, Vector3 local)
    {
        var k = UnitsPerWorld;
        SetCentreUnit(ux - local.X / k, uy + local.Z / k);
    }

    /// <summary>Unit Mercator point to map-local position; x is taken in the world copy nearest the centre.</summary>
    internal Vector3 UnitToLocal(double ux, double uy, bool wrap = true)
    {
        var dx = ux - _ux;
        if (wrap) dx -= Math.Round(dx);
        var k = UnitsPerWorld;
        return new Vector3((float)(dx * k), 0f, (float)(-(uy - _uy) * k));
    }

    internal (double ux, double uy) LocalToUnit(Vector3 local)
    {
        var k = UnitsPerWorld;
        return (_ux + local.X / k, _uy - local.Z / k);
    }

    internal (double ux, double uy) CentreUnit => (_ux, _uy);
}
