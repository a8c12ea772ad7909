using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ombrelix.Maps;

/// <summary>
/// Turns pointer input into map movements: dragging pans by exactly the dragged distance, the mouse wheel and a
/// double click zoom about the pointer, two fingers zoom about their midpoint, and a press that did not drag is a
/// click (on the topmost marker under it, else on the map). Input over a UI element is ignored
/// (<see cref="IsPointerOverUi"/>). Subclasses may replace the gesture zoom and extend the per-frame step.
/// </summary>
public class TileMapControl : Component
{
    /// <summary>A press that moves less than this many pixels is a click, not a drag.</summary>
    public const float ClickSlopPixels = 6f;

    public const float DoubleClickSeconds = 0.35f;

    private TileMap? _map;
    private bool _pressed;
    private bool _pressedOnMarker;
    private MapMarker? _pressMarker;
    private Vector2 _pressPosition;
    private double _anchorUx;
    private double _anchorUy;
    private float _lastClickTime = float.NegativeInfinity;
    private Vector2 _lastClickPosition;
    private MapMarker? _hovered;
    private Vector2 _lastRotatePointer;
    private bool _rotating;

    /// <summary>
    /// Whether a screen point lies over a UI element; the map ignores presses, wheel turns and hovering there.
    /// Defaults to <see cref="DefaultPointerOverUi"/>, and without that to the UI event system's own test.
    /// </summary>
    public Func<Vector2, bool>? IsPointerOverUi { get; set; }

    /// <summary>The app-wide test used by controls that have no own <see cref="IsPointerOverUi"/> (the UI sets it).</summary>
    public static Func<Vector2, bool>? DefaultPointerOverUi { get; set; }

    public TileMap? map => _map is { IsAlive: true } ? _map : _map = GetComponent<TileMap>();

    /// <summary>Dragging the map with one finger or the left mouse button.</summary>
    public bool allowUserControl { get; set; } = true;

    /// <summary>Zooming by mouse wheel and double click.</summary>
    public bool allowZoom { get; set; } = true;

    /// <summary>Zooming by a two-finger gesture.</summary>
    public bool allowTouchZoom { get; set; } = true;

    /// <summary>Rotating the camera about the view centre by dragging with the right mouse button.</summary>
    public bool allowCameraControl { get; set; }

    public bool zoomInOnDoubleClick { get; set; } = true;

    /// <summary>Spreading the fingers zooms out and pinching zooms in.</summary>
    public bool invertTouchZoom { get; set; }

    /// <summary>A pinch scales the map object continuously and settles on the nearest zoom level when the fingers lift.</summary>
    public bool smoothZoom { get; set; }

    /// <summary>The camera the control works through (the map's active camera unless set).</summary>
    public Camera? activeCamera
    {
        get => map?.activeCamera;
        set { if (map is { } m) m.activeCamera = value; }
    }

    /// <summary>True while a drag moves the map.</summary>
    public bool isMapDrag { get; set; }

    /// <summary>Set after a gesture: single-pointer input is ignored until every finger has lifted.</summary>
    public bool waitZeroTouches { get; set; }

    /// <summary>Finger distance at the previous gesture step; 0 when no gesture is under way.</summary>
    public float lastGestureDistance { get; set; }

    /// <summary>The last point where a screen ray met the map (set by <see cref="GetCoords"/>).</summary>
    public Vector3 lastHit { get; private set; }

    /// <summary>Whether a screen point is on the map and free of UI.</summary>
    public virtual bool HitTest(Vector2 screenPoint)
    {
        if (PointerOverUi(screenPoint)) return false;
        var m = map;
        return m is not null && m.GetCoordsByScreen(screenPoint, out _, out _);
    }

    /// <summary>The coordinate under a screen point: false when the hit test fails or the ray misses the map.</summary>
    public bool GetCoords(Vector2 screenPoint, out double lng, out double lat)
    {
        lng = lat = 0;
        var m = map;
        if (m is null || !HitTest(screenPoint)) return false;
        if (!m.RaycastMap(screenPoint, out var hit, 100000f)) return false;
        lastHit = hit;
        m.GetCoordsByWorldPosition(hit, out lng, out lat);
        return true;
    }

    /// <summary>The coordinate under the pointer (mouse, or the first finger), as (x = longitude, y = latitude).</summary>
    public bool GetCoords(out Vector2 lngLat)
    {
        lngLat = default;
        if (!GetCoords(PointerPosition, out var lng, out var lat)) return false;
        lngLat = new Vector2((float)lng, (float)lat);
        return true;
    }

    public Vector3 GetWorldPosition(double lng, double lat) => map?.GetWorldPosition(lng, lat) ?? Vector3.Zero;

    public void GetCoordsByWorldPosition(Vector3 world, out double lng, out double lat)
    {
        lng = lat = 0;
        map?.GetCoordsByWorldPosition(world, out lng, out lat);
    }

    /// <summary>The pointer: the first finger when any touches, else the mouse.</summary>
    public static Vector2 PointerPosition => Input.touchCount > 0 ? Input.GetTouch(0).position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);

    protected bool PointerOverUi(Vector2 p)
    {
        var test = IsPointerOverUi ?? DefaultPointerOverUi;
        return test is not null ? test(p) : EventSystem.current.IsPointerOverUI(p);
    }

    /// <summary>Ends a drag in progress without a click.</summary>
    public void StopDrag()
    {
        _pressed = false;
        isMapDrag = false;
    }

    protected override void Update()
    {
        var m = map;
        if (m is null) return;
        var touches = Input.touchCount;
        if (touches >= 2)
        {
            StopDrag();
            UpdateGestureZoom();
        }
        else
        {
            if (lastGestureDistance != 0 || _pinchScaling) EndGesture();
            if (waitZeroTouches)
            {
                if (touches == 0 && !Input.GetMouseButton(0)) waitZeroTouches = false;
            }
            else UpdatePointer(m, touches);
        }
        UpdateWheel(m);
        UpdateCameraControl(m);
        UpdateHover(m);
    }

    private void UpdatePointer(TileMap m, int touches)
    {
        Vector2 p;
        bool down, held, up;
        if (touches == 1)
        {
            var t = Input.GetTouch(0);
            p = t.position;
            down = t.phase == TouchPhase.Began;
            up = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
        }
        else
        {
            p = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            down = Input.GetMouseButtonDown(0);
            held = Input.GetMouseButton(0);
            up = Input.GetMouseButtonUp(0);
        }

        if (down && !_pressed)
        {
            if (!PointerOverUi(p) && !EventSystem.current.PressWentToUiThisFrame && m.RaycastMap(p, out var hit))
            {
                _pressed = true;
                _pressPosition = p;
                (_anchorUx, _anchorUy) = m.LocalToUnit(m.transform.InverseTransformPoint(hit));
                _pressMarker = m.GetMarkerAt(p);
                _pressedOnMarker = _pressMarker is not null;
            }
        }
        if (!_pressed) return;

        if (held && !up)
        {
            if (!isMapDrag && Vector2.Distance(p, _pressPosition) > ClickSlopPixels) isMapDrag = allowUserControl;
            if (isMapDrag && allowUserControl && m.RaycastMap(p, out var hit))
                m.KeepUnitAtLocal(_anchorUx, _anchorUy, m.transform.InverseTransformPoint(hit));
            return;
        }

        // Released.
        var wasDrag = isMapDrag || Vector2.Distance(p, _pressPosition) > ClickSlopPixels;
        _pressed = false;
        isMapDrag = false;
        if (wasDrag) return;
        if (_pressedOnMarker)
        {
            var marker = m.GetMarkerAt(p);
            if (marker is not null && ReferenceEquals(marker, _pressMarker)) marker.RaiseClick();
            _pressMarker = null;
            return;
        }
        var now = Time.time;
        var isDouble = now - _lastClickTime <= DoubleClickSeconds && Vector2.Distance(p, _lastClickPosition) <= ClickSlopPixels * 2;
        _lastClickTime = isDouble ? float.NegativeInfinity : now;
        _lastClickPosition = p;
        m.RaiseMapClick();
        if (isDouble && zoomInOnDoubleClick && allowZoom) m.ZoomOnPoint(1, p);
    }

    private void UpdateWheel(TileMap m)
    {
        var wheel = Input.mouseScrollDelta.Y;
        if (!allowZoom || wheel == 0) return;
        var p = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (!HitTest(p)) return;
        m.ZoomOnPoint(wheel > 0 ? 1 : -1, p);
        if (_pressed && m.RaycastMap(p, out var hit)) // keep a drag in progress anchored at the new zoom
            (_anchorUx, _anchorUy) = m.LocalToUnit(m.transform.InverseTransformPoint(hit));
    }

    private void UpdateCameraControl(TileMap m)
    {
        var cam = m.activeCamera;
        var p = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (!allowCameraControl || cam is null || !Input.GetMouseButton(1)) { _rotating = false; return; }
        if (!_rotating)
        {
            _rotating = !PointerOverUi(p);
            _lastRotatePointer = p;
            return;
        }
        var degrees = (p.X - _lastRotatePointer.X) * 0.25f;
        _lastRotatePointer = p;
        if (degrees == 0) return;
        var pivot = m.transform.position;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        var offset = cam.transform.position - pivot;
        cam.transform.position = pivot + Vector3.Transform(offset, turn);
        cam.transform.rotation = turn * cam.transform.rotation;
    }

    private void UpdateHover(TileMap m)
    {
        MapMarker? now = null;
        if (Input.touchCount == 0 && !Input.GetMouseButton(0))
        {
            var p = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            if (!PointerOverUi(p)) now = m.GetMarkerAt(p);
        }
        if (now is not null && now.Owner is null) now = null;
        if (ReferenceEquals(now, _hovered)) return;
        var old = _hovered;
        _hovered = now;
        if (old is not null) { old.isHovered = false; old.RaiseRollOut(); }
        if (now is not null) { now.isHovered = true; now.RaiseRollOver(); }
    }

    // ---- two-finger zoom ----

    private bool _pinchScaling;
    private float _pinchStartScale = 1f;

    /// <summary>
    /// The gesture zoom, run every frame with two or more touches. By default: one zoom level per doubling (or
    /// halving) of the finger distance about the midpoint of the fingers, or, with <see cref="smoothZoom"/>, a
    /// continuous scale of the map object that settles on the nearest level when the fingers lift.
    /// </summary>
    protected virtual void UpdateGestureZoom()
    {
        var m = map;
        if (m is null || !allowTouchZoom || Input.touchCount < 2) return;
        waitZeroTouches = true;
        var a = Input.GetTouch(0).position;
        var b = Input.GetTouch(1).position;
        var d = Vector2.Distance(a, b);
        if (d <= 0) return;
        if (lastGestureDistance == 0)
        {
            lastGestureDistance = d;
            _pinchStartScale = m.transform.localScale.X;
            return;
        }
        var ratio = invertTouchZoom ? lastGestureDistance / d : d / lastGestureDistance;
        var mid = (a + b) / 2f;
        if (smoothZoom)
        {
            ScaleAbout(m, mid, Math.Clamp(_pinchStartScale * ratio, 0.25f, 4f));
            _pinchScaling = true;
            return;
        }
        var steps = ratio >= 2f ? 1 : ratio <= 0.5f ? -1 : 0;
        if (steps == 0) return;
        m.ZoomOnPoint(steps, mid);
        lastGestureDistance = d;
    }

    /// <summary>The fingers lifted: forget the gesture; a smooth pinch settles on the nearest zoom level.</summary>
    protected virtual void EndGesture()
    {
        lastGestureDistance = 0;
        if (!_pinchScaling) return;
        _pinchScaling = false;
        var m = map;
        if (m is null) return;
        var s = m.transform.localScale.X;
        var steps = (int)MathF.Round(MathF.Log2(s));
        var pivot = m.activeCamera is { } cam ? new Vector2(cam.pixelRect.center.X, cam.pixelRect.center.Y) : Vector2.Zero;
        m.GetCoordsByScreen(pivot, out var lng, out var lat);
        m.transform.localScale = Vector3.One;
        m.transform.localPosition = new Vector3(0, m.transform.localPosition.Y, 0);
        m.zoom += steps;
        if (m.RaycastMap(pivot, out var hit))
            m.KeepUnitAtLocal(WebMercator.LongitudeToUnitX(lng), WebMercator.LatitudeToUnitY(lat), m.transform.InverseTransformPoint(hit));
    }

    /// <summary>Scales the map object to <paramref name="scale"/> keeping the map point under a screen point still.</summary>
    protected static void ScaleAbout(TileMap m, Vector2 screenPoint, float scale)
    {
        if (!m.RaycastMap(screenPoint, out var before)) return;
        var local = m.transform.InverseTransformPoint(before);
        m.transform.localScale = new Vector3(scale, scale, scale);
        var after = m.transform.TransformPoint(local);
        m.transform.position -= after - before;
    }
}
