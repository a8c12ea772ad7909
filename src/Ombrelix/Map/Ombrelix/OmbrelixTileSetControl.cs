using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Maps;

namespace Map.Ombrelix;

/// <summary>
/// The app's map control: a smooth pinch zoom that scales the map object between integer levels (the scale s
/// stays in [0.9, 2)), no wheel zoom beyond levels 9 and 15, and markers that keep their size while s changes.
/// </summary>
public sealed class OmbrelixTileSetControl : TileMapControl
{
    public const float MinFactor = 0.9f;
    public const float MaxFactor = 1.2f;
    public const float MinScale = 0.9f;

    /// <summary>The double-click-zoom switch as it was when the control was enabled.</summary>
    public bool OriginalZoomOnDoubleClick;

    /// <summary>Frames still to wait before double-click zoom is restored; 0 when nothing is pending.</summary>
    public int NeedRestoreZoom;

    private bool _smoothZoomUnderway;

    /// <summary>The last point where a screen ray met the map.</summary>
    public Vector3 Hit => lastHit;

    public bool IsSmoothZoomUnderway => _smoothZoomUnderway;

    /// <summary>Scales every marker by 1/scale so that it keeps its screen size, and redraws the map.</summary>
    public static void ComputePinSizes(float scale)
    {
        var map = TileMap.instance;
        if (map is null || !(scale > 0)) return;
        foreach (var marker in map.markers.items) marker.scale = 1f / scale;
        map.Redraw();
    }

    /// <summary>The coordinate under a screen position; false when it is over the UI or off the map.</summary>
    public bool GetCoords(out double lng, out double lat, Vector2 position) => GetCoords(position, out lng, out lat);

    protected override void OnEnable()
    {
        base.OnEnable();
        OriginalZoomOnDoubleClick = zoomInOnDoubleClick;
    }

    protected override void Update()
    {
        var m = map;
        if (m is not null && WheelRefused(m)) return;
        if (smoothZoom)
        {
            if (NeedRestoreZoom > 0 && --NeedRestoreZoom == 0) zoomInOnDoubleClick = OriginalZoomOnDoubleClick;
            if (Input.touchCount != 2 && _smoothZoomUnderway)
            {
                lastGestureDistance = 0;
                NeedRestoreZoom = 3;
                _smoothZoomUnderway = false;
            }
        }
        base.Update();
    }

    private bool WheelRefused(TileMap m)
    {
        var wheel = Input.mouseScrollDelta.Y;
        if (!allowZoom || wheel == 0) return false;
        var s = m.transform.localScale.X;
        return (wheel < 0 && m.zoom <= MapController.defaultMinZoom && s <= 1f)
            || (wheel > 0 && m.zoom >= MapController.defaultMaxZoom && s >= 1f);
    }

    protected override void UpdateGestureZoom()
    {
        if (!smoothZoom)
        {
            base.UpdateGestureZoom();
            return;
        }
        var m = map;
        if (m is null || !allowTouchZoom || Input.touchCount != 2) return;

        StopDrag();
        if (!_smoothZoomUnderway) zoomInOnDoubleClick = false;
        waitZeroTouches = true;
        _smoothZoomUnderway = true;

        var a = Input.GetTouch(0).position;
        var b = Input.GetTouch(1).position;
        var d = Vector2.Distance(a, b);
        if (lastGestureDistance == 0)
        {
            lastGestureDistance = d;
            return;
        }

        var mid = (a + b) / 2f;
        if (!GetCoords(out var lng, out var lat, mid)) return;
        if (MapController.Instance is { } controller) controller.isChangedLocation = true;
        var cam = m.activeCamera;
        if (cam is null) return;
        var ps = cam.WorldToScreenPoint(m.GetWorldPosition(lng, lat));
        var p = new Vector2(ps.X, ps.Y);

        var factor = Math.Clamp(invertTouchZoom ? lastGestureDistance / d : d / lastGestureDistance, MinFactor, MaxFactor);
        Log.Debug("Scale = " + factor.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var s = m.transform.localScale.X;
        var z = m.zoom;
        if ((z <= MapController.defaultMinZoom && factor <= 1 && s == 1) || (z >= MapController.defaultMaxZoom && factor >= 1 && s == 1))
        {
            ResetScale(m);
            return;
        }

        var sOld = s;
        s *= factor;
        var log2 = MathF.Log2(s);
        var k = log2 > 0 ? (int)MathF.Floor(log2) : (int)MathF.Ceiling(log2);
        var levelChanged = false;
        if (k != 0)
        {
            // The level may be refused at the ends of the range; the scale then stops at 1 instead of jumping.
            if (m.ZoomOnPoint(k, p)) { s /= 2f; levelChanged = true; }
            else s = 1f;
        }
        if (s < MinScale)
        {
            if (m.ZoomOnPoint(k - 1, p)) { s *= 2f; levelChanged = true; }
            else s = 1f;
        }

        SetScale(m, s);
        var v = m.transform.position - Hit;
        v.Y = 0;
        m.transform.position += v * (s / sOld - 1f);

        if (levelChanged && m.GetCoordsByScreen(p, out var nowLng, out var nowLat))
        {
            var (cx, cy) = m.CoordinatesToTile(m.longitude, m.latitude);
            var (ux, uy) = m.CoordinatesToTile(nowLng, nowLat);
            var (tx, ty) = m.CoordinatesToTile(lng, lat);
            var (newLng, newLat) = m.TileToCoordinates(cx - ux + tx, cy - uy + ty);
            m.SetPosition(newLng, newLat);
        }

        ComputePinSizes(s);
        lastGestureDistance = d;
    }

    protected override void EndGesture()
    {
        if (smoothZoom) lastGestureDistance = 0;
        else base.EndGesture();
    }

    private static void SetScale(TileMap m, float s) => m.transform.localScale = new Vector3(s, s, s);

    /// <summary>Scale 1, object back at the world origin.</summary>
    internal static void ResetScale(TileMap m)
    {
        SetScale(m, 1f);
        m.transform.position = Vector3.Zero;
    }
}
