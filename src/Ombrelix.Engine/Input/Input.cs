/*
 * Forwards each read to the InputState of the current EngineRuntime, looked up anew every time, so
 * no input is stored here. Values follow that runtime's frames: down and up edges appear at frame
 * start and clear at frame end.
 */
using System.Numerics;

namespace Ombrelix.Engine;

/// <summary>Static access to this frame's input.</summary>
public static class Input
{
    private static InputState State => EngineRuntime.Current.Input;

    public static Vector3 mousePosition => new(State.MousePosition, 0);
    public static Vector2 mouseScrollDelta => State.MouseScrollDelta;
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool anyKeyDown => State.AnyKeyDown;
    public static string inputString => State.InputString;
    public static string compositionString => State.CompositionString;
    public static int touchCount => State.Touches.Count;
    /// <summary>
    /// The index is a place in the list sorted by finger id, not a finger id, and must be below
    /// touchCount.
    /// </summary>
    public static Touch GetTouch(int index) => State.Touches[index];
    public static IReadOnlyList<Touch> touches => State.Touches;
}
