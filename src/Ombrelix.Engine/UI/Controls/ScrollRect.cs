using System.Numerics;

namespace Ombrelix.Engine.UI;

public enum MovementType { Unrestricted, Clamped }

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> by dragging and with the mouse wheel, clamped to the
/// content's edges, with inertia after a drag. Normalised positions: (0, 0) is the bottom left, vertical 1 the top.
/// The content's parent is expected to be the viewport.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;
    private Vector2 _prevContentPosition;
    private bool _hasPrev;

    public RectTransform? content { get; set; }

    /// <summary>The visible area; its own rect when not set.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Clamped;

    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>UI units per wheel step.</summary>
    public float scrollSensitivity { get; set; } = 40f;

    /// <summary>UI units per second.</summary>
    public Vector2 velocity { get; set; }

    public bool isDragging { get; private set; }

    public UiEvent<Vector2> onValueChanged { get; } = new();

    private RectTransform View => viewport ?? (RectTransform)transform;

    /// <summary>Content bounds in the viewport's local units.</summary>
    private Rect ContentBounds()
    {
        if (content is null) return default;
        var corners = new Vector3[4];
        content.GetWorldCorners(corners);
        var view = View;
        var a = view.InverseTransformPoint(corners[0]);
        var b = view.InverseTransformPoint(corners[2]);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private Rect ViewBounds() { View.ForceUpdateRectTransforms(); return View.rect; }

    /// <summary>How far the content must move to sit inside its limits.</summary>
    private Vector2 Overshoot(Vector2 shift)
    {
        var c = ContentBounds();
        c = c with { x = c.x + shift.X, y = c.y + shift.Y };
        var v = ViewBounds();
        var o = Vector2.Zero;
        if (horizontal)
        {
            if (c.width <= v.width) o.X = v.xMin - c.xMin;            // narrow content sits at the left
            else if (c.xMin > v.xMin) o.X = v.xMin - c.xMin;
            else if (c.xMax < v.xMax) o.X = v.xMax - c.xMax;
        }
        if (vertical)
        {
            if (c.height <= v.height) o.Y = v.yMax - c.yMax;          // short content sits at the top
            else if (c.yMax < v.yMax) o.Y = v.yMax - c.yMax;
            else if (c.yMin > v.yMin) o.Y = v.yMin - c.yMin;
        }
        return o;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content is null) return;
        var cur = content.anchoredPosition;
        if (!horizontal) position.X = cur.X;
        if (!vertical) position.Y = cur.Y;
        if (movementType == MovementType.Clamped) position += Overshoot(position - cur);
        content.anchoredPosition = position;
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            var c = ContentBounds(); var v = ViewBounds();
            return c.width <= v.width ? 0 : Math.Clamp((v.xMin - c.xMin) / (c.width - v.width), 0f, 1f);
        }
        set
        {
            if (content is null) return;
            var c = ContentBounds(); var v = ViewBounds();
            if (c.width <= v.width) return;
            var target = v.xMin - Math.Clamp(value, 0f, 1f) * (c.width - v.width);
            content.anchoredPosition += new Vector2(target - c.xMin, 0);
        }
    }

    public float verticalNormalizedPosition
    {
        get
        {
            var c = ContentBounds(); var v = ViewBounds();
            return c.height <= v.height ? 1 : Math.Clamp((v.yMin - c.yMin) / (c.height - v.height), 0f, 1f);
        }
        set
        {
            if (content is null) return;
            var c = ContentBounds(); var v = ViewBounds();
            if (c.height <= v.height) return;
            var target = v.yMin - Math.Clamp(value, 0f, 1f) * (c.height - v.height);
            content.anchoredPosition += new Vector2(0, target - c.yMin);
        }
    }

    public void StopMovement() => velocity = Vector2.Zero;

    private Vector2 PointerLocal(PointerEventData e) => View.ScreenToLocalPoint(e.position);

    public void OnBeginDrag(PointerEventData e)
    {
        if (content is null) return;
        isDragging = true;
        velocity = Vector2.Zero;
        _dragStartContent = content.anchoredPosition;
        // From the press point, so that the content stays under the finger once the drag threshold is passed.
        _dragStartPointer = View.ScreenToLocalPoint(e.pressPosition);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isDragging || content is null) return;
        SetContentPosition(_dragStartContent + (PointerLocal(e) - _dragStartPointer));
    }

    public void OnEndDrag(PointerEventData e) => isDragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content is null) return;
        var d = e.scrollDelta;
        // A vertical wheel scrolls a horizontal-only view sideways.
        if (!vertical && horizontal && d.X == 0) d = new Vector2(-d.Y, 0);
        velocity = Vector2.Zero;
        SetContentPosition(content.anchoredPosition + new Vector2(-d.X, -d.Y) * scrollSensitivity);
        e.used = true;
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        var dt = Time.deltaTime;
        var pos = content.anchoredPosition;
        if (!isDragging && inertia && velocity != Vector2.Zero && dt > 0)
        {
            var before = pos;
            SetContentPosition(pos + velocity * dt);
            var after = content.anchoredPosition;
            var v = velocity * MathF.Pow(decelerationRate, dt);
            // Stop on an axis that hit its limit.
            if (MathF.Abs(after.X - (before.X + velocity.X * dt)) > 0.01f) v.X = 0;
            if (MathF.Abs(after.Y - (before.Y + velocity.Y * dt)) > 0.01f) v.Y = 0;
            if (v.Length() < 1f) v = Vector2.Zero;
            velocity = v;
        }
        else if (isDragging && dt > 0 && _hasPrev)
        {
            var frameVelocity = (pos - _prevContentPosition) / dt;
            velocity = Vector2.Lerp(velocity, frameVelocity, MathF.Min(1f, dt * 10));
        }
        else if (!inertia) velocity = Vector2.Zero;
        var now = content.anchoredPosition;
        if (_hasPrev && now != _prevContentPosition) onValueChanged.Invoke(normalizedPosition);
        _prevContentPosition = now;
        _hasPrev = true;
    }
}
