using System.Numerics;

namespace Ombrelix.Engine;

public enum InputEventKind { PointerMove, PointerDown, PointerUp, Scroll, KeyDown, KeyUp, Text, Composition }

/// <summary>The modifier keys held when an event happened.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
    Command = 8,
}

/// <summary>
/// One input event as it happened. <see cref="InputState.Events"/> holds a frame's events in the order they
/// arrived, so that a click between two typed letters lands between them.
/// </summary>
/// <param name="PointerId"><see cref="MousePointer"/> for the mouse, else the finger id.</param>
/// <param name="Button">The mouse button (0 left, 1 right, 2 middle) of a pointer down or up; 0 for fingers.</param>
/// <param name="Position">Where the pointer is, in pixels with the origin at the bottom left.</param>
/// <param name="Delta">The wheel's movement of a scroll event, in notches.</param>
/// <param name="Text">The typed text, or the whole composition of a composition event.</param>
public readonly record struct InputEvent(
    InputEventKind Kind,
    KeyModifiers Modifiers = KeyModifiers.None,
    int PointerId = InputEvent.MousePointer,
    int Button = 0,
    Vector2 Position = default,
    Vector2 Delta = default,
    KeyCode Key = KeyCode.None,
    string Text = "")
{
    public const int MousePointer = -1;

    public bool IsPointer => Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp;

    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;

    /// <summary>Control, or Command on keyboards that have it: the modifier of shortcuts.</summary>
    public bool Shortcut => (Modifiers & (KeyModifiers.Control | KeyModifiers.Command)) != 0;
}
