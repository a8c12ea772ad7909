using System.Numerics;
using Ombrelix.Engine.UI;

namespace Ombrelix.Engine;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle. The anchors are fractions of the parent rect;
/// <see cref="sizeDelta"/> is the size beyond the anchors' span and <see cref="anchoredPosition"/> the offset of the
/// pivot from the anchor reference point. <see cref="rect"/> is in local units, relative to the pivot.
/// The root of a canvas is sized to the screen divided by the canvas scale factor.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }

    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // localPosition is a plain field of Transform; a change made to it directly shows up as a difference from the
    // value written last and is folded into anchoredPosition at the next sync.
    private Vector3 _syncedLocalPosition;

    public Vector2 anchorMin { get => _anchorMin; set => _anchorMin = value; }

    public Vector2 anchorMax { get => _anchorMax; set => _anchorMax = value; }

    public Vector2 pivot { get => _pivot; set => _pivot = value; }

    public Vector2 anchoredPosition
    {
        get { AbsorbLocalPositionChange(); return _anchoredPosition; }
        set { AbsorbLocalPositionChange(); _anchoredPosition = value; }
    }

    public Vector2 sizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Offset of the lower left corner from the lower left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - offsetMin;
            _sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the upper right corner from the upper right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - offsetMax;
            _sizeDelta += delta;
            anchoredPosition += delta * _pivot;
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = ComputeSize(ParentRect());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle of the parent that the anchors refer to, in the parent's local units.</summary>
    public Rect ParentRect()
    {
        if (parent is RectTransform p) return p.rect;
        return new Rect(0, 0, Screen.width, Screen.height);
    }

    private Canvas? DrivingCanvas => parent is RectTransform ? null : gameObject.GetComponent<Canvas>();

    private Vector2 ComputeSize(Rect parentRect)
    {
        if (DrivingCanvas is { } canvas)
        {
            var s = canvas.scaleFactor;
            return new Vector2(Screen.width / s, Screen.height / s);
        }
        return parentRect.size * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    private void AbsorbLocalPositionChange()
    {
        var local = localPosition;
        if (local == _syncedLocalPosition) return;
        var d = local - _syncedLocalPosition;
        _anchoredPosition += new Vector2(d.X, d.Y);
        _syncedLocalPosition = local;
    }

    /// <summary>Writes the pivot's place in the parent into localPosition (and a canvas root's scale).</summary>
    internal void SyncSelf()
    {
        AbsorbLocalPositionChange();
        if (DrivingCanvas is { } canvas)
        {
            var s = canvas.scaleFactor;
            localScale = new Vector3(s, s, 1f);
            localPosition = new Vector3(Screen.width * _pivot.X, Screen.height * _pivot.Y, localPosition.Z);
        }
        else
        {
            var pr = ParentRect();
            var refPoint = pr.min + pr.size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
            var p = refPoint + _anchoredPosition;
            localPosition = new Vector3(p.X, p.Y, localPosition.Z);
        }
        _syncedLocalPosition = localPosition;
    }

    /// <summary>Brings localPosition of this transform and its ancestors up to date with their anchors.</summary>
    public void ForceUpdateRectTransforms()
    {
        if (parent is RectTransform p) p.ForceUpdateRectTransforms();
        SyncSelf();
    }

    internal void SyncTree()
    {
        SyncSelf();
        foreach (var child in Children)
            if (child is RectTransform rt) rt.SyncTree();
    }

    /// <summary>The corners in world (screen pixel) space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        ForceUpdateRectTransforms();
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in screen pixels.</summary>
    public Rect GetScreenRect()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        var x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        var x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        var y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        var y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>A screen point in this rectangle's local units (relative to the pivot).</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screenPoint)
    {
        ForceUpdateRectTransforms();
        var p = InverseTransformPoint(new Vector3(screenPoint, 0));
        return new Vector2(p.X, p.Y);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => rect.Contains(ScreenToLocalPoint(screenPoint));

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var pr = ParentRect();
        var i = (int)axis;
        var span = (i == 0 ? pr.width : pr.height) * ((i == 0 ? _anchorMax.X : _anchorMax.Y) - (i == 0 ? _anchorMin.X : _anchorMin.Y));
        if (i == 0) _sizeDelta.X = size - span;
        else _sizeDelta.Y = size - span;
    }

    /// <summary>Anchors the rect to one parent edge at an inset with a fixed size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var horizontal = edge is Edge.Left or Edge.Right;
        var end = edge is Edge.Right or Edge.Top;
        var anchor = end ? 1f : 0f;
        var ap = anchoredPosition;
        if (horizontal)
        {
            _anchorMin.X = anchor; _anchorMax.X = anchor;
            _sizeDelta.X = size;
            ap.X = end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            _anchorMin.Y = anchor; _anchorMax.Y = anchor;
            _sizeDelta.Y = size;
            ap.Y = end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y;
        }
        anchoredPosition = ap;
    }

    /// <summary>Stretches the rect over its parent's, inset by the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
    }

    /// <summary>Anchors and pivots at one point of the parent (e.g. (0, 1) = top left) with a fixed size.</summary>
    public void Place(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        _anchorMin = anchorAndPivot;
        _anchorMax = anchorAndPivot;
        _pivot = anchorAndPivot;
        _sizeDelta = size;
        anchoredPosition = position;
    }
}
