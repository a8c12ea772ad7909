/*
 * Holds a number within a range and shows it by moving the anchors of the fill and the handle.
 * Pointer presses, drags, arrow keys and property setters all lead to Set, which clamps, redraws,
 * stores and then notifies. Dragging runs from pointer down to pointer up, and the arrow keys are
 * ignored meanwhile.
 */
using System.Numerics;

namespace Ombrelix.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the track
/// (or with the arrow keys while focused). The fill and the handle follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler, IEndDragHandler, IUpdateSelectedHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _whole;

    public UiEvent<float> onValueChanged { get; } = new();

    /// <summary>Raised when the user starts moving the slider (pointer down on it).</summary>
    public UiEvent onDragStarted { get; } = new();

    /// <summary>Raised when the user lets go.</summary>
    public UiEvent onDragEnded { get; } = new();

    /// <summary>Stretched from the start of the track to the value.</summary>
    public RectTransform? fillRect { get; set; }

    /// <summary>Moved along the track to the value.</summary>
    public RectTransform? handleRect { get; set; }

    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;

    public bool isDragging { get; private set; }

    /// <summary>Step of the arrow keys as a fraction of the range (whole numbers step by 1).</summary>
    public float keyStep { get; set; } = 0.05f;

    /// <summary>
    /// Changing a limit clamps the value again and may raise onValueChanged. On a default slider,
    /// minValue = 5 moves the value from 0 to 1, the old maximum, and maxValue = 10 then moves it
    /// to 5.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, true); } }

    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }

    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        // An empty range gives 0 instead of dividing by zero.
        get => MathF.Abs(_max - _min) < 1e-6f ? 0 : (_value - _min) / (_max - _min);
        set => this.value = _min + (_max - _min) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        // The limits may be given in descending order; Math.Clamp throws if its minimum is above
        // its maximum, so they are sorted first.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        return _whole ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        // NaN would pass through Clamp and never equal the stored value, so it is refused here.
        if (float.IsNaN(v)) return;
        v = Clamp(v);
        // Redraws before the equality test, because a new range moves the handle even when the
        // value stays: value 1 goes from the end to the middle when the maximum changes from 1 to
        // 2.
        UpdateVisuals(v);
        if (v == _value) return;
        // Stored before the event, so handlers that read value get the new one.
        _value = v;
        if (notify) onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// Sets the anchors on the slider's axis only. For RightToLeft with 30 in 0 to 100, n becomes
    /// 0.7, so the fill spans 0.7 to 1 and the handle sits at 0.7.
    /// </summary>
    private void UpdateVisuals(float v)
    {
        var n = MathF.Abs(_max - _min) < 1e-6f ? 0 : (v - _min) / (_max - _min);
        if (Reversed) n = 1 - n;
        var axis = Vertical ? 1 : 0;
        if (fillRect is not null)
        {
            var min = fillRect.anchorMin; var max = fillRect.anchorMax;
            if (Reversed) { Set(ref min, axis, n); Set(ref max, axis, 1); } else { Set(ref min, axis, 0); Set(ref max, axis, n); }
            fillRect.anchorMin = min; fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            var min = handleRect.anchorMin; var max = handleRect.anchorMax;
            Set(ref min, axis, n); Set(ref max, axis, n);
            handleRect.anchorMin = min; handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>
    /// Measures along the handle's parent, or the slider's own rect without one. On a track 200
    /// wide with xMin -100, local x 50 gives 0.75, or 0.25 when reversed. A track without size
    /// gives 0 before reversal.
    /// </summary>
    private void SetFromPointer(Vector2 screen)
    {
        var track = (handleRect?.parent as RectTransform) ?? rectTransform;
        var r = track.rect;
        var local = track.ScreenToLocalPoint(screen);
        var n = Vertical ? (r.height <= 0 ? 0 : (local.Y - r.yMin) / r.height) : (r.width <= 0 ? 0 : (local.X - r.xMin) / r.width);
        n = Math.Clamp(n, 0f, 1f);
        if (Reversed) n = 1 - n;
        value = _min + (_max - _min) * n;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        isDragging = true;
        // Raised before the value moves, so a listener can still read the value from before the
        // press.
        onDragStarted.Invoke();
        SetFromPointer(e.position);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        // Does not ask IsInteractable, so a slider disabled during a drag still raises onDragEnded
        // to match its onDragStarted.
        if (!isDragging) return;
        isDragging = false;
        onDragEnded.Invoke();
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (isDragging && IsInteractable()) SetFromPointer(e.position);
    }

    public void OnEndDrag(PointerEventData e) { }

    public void OnUpdateSelected()
    {
        if (!IsInteractable() || isDragging) return;
        var step = _whole ? 1f : (_max - _min) * keyStep;
        var up = Vertical ? KeyCode.UpArrow : KeyCode.RightArrow;
        var down = Vertical ? KeyCode.DownArrow : KeyCode.LeftArrow;
        // The sign flips for reversed directions so that the handle moves the way the arrow
        // points: on RightToLeft, the right arrow lowers the value and the handle goes right.
        if (Input.GetKeyDown(up)) value = _value + (Reversed ? -step : step);
        else if (Input.GetKeyDown(down)) value = _value - (Reversed ? -step : step);
    }

    /// <summary>
    /// Places the fill and handle for a value that was never assigned, or was assigned before the
    /// rects were set.
    /// </summary>
    protected internal override void Start() => UpdateVisuals(_value);
}
