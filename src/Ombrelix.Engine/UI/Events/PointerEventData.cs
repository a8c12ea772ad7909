using System.Numerics;

namespace Ombrelix.Engine.UI;

/// <summary>One pointer (the mouse or a finger) and what it is doing to the UI.</summary>
public sealed class PointerEventData
{
    public const int MousePointerId = -1;

    internal PointerEventData(int pointerId) => this.pointerId = pointerId;

    /// <summary>-1 for the mouse, the finger id for touches.</summary>
    public int pointerId { get; }

    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    public Vector2 scrollDelta { get; internal set; }

    public bool isPressed { get; internal set; }

    /// <summary>The modifier keys held at the latest event of this pointer.</summary>
    public KeyModifiers modifiers { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>The object that took the pointer-down (or the click), while pressed.</summary>
    public GameObject? pointerPress { get; internal set; }

    public GameObject? pointerDrag { get; internal set; }

    /// <summary>The top-most UI object under the pointer this frame.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>Whether the pointer pressed on the UI (it belongs to the UI until released).</summary>
    public bool pressedOnUi { get; internal set; }

    /// <summary>Set by a handler to stop the event from going further up (pointer-down and scroll).</summary>
    public bool used { get; set; }

    internal GameObject? ClickTarget;
    internal bool EligibleForClick;
    internal readonly List<GameObject> Hovered = new();
    internal float PressTime;
    internal int ClickCount;
}
