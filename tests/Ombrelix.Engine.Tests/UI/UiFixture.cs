/*
 * Sets up a runtime, a screen size and one canvas for UI tests, and wraps input so that a single
 * call feeds it and runs the frames that handle it. The input helpers write to the runtime's
 * InputState and then call Frame, so the events have been handled when they return.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.TestSupport;

namespace Ombrelix.Engine.Tests.UI;

/// <summary>A fresh runtime with an 800 × 600 screen, a canvas and helpers to feed input and run frames.</summary>
public sealed class UiFixture
{
    public UiFixture(float scaleFactor = 1f)
    {
        // Only the start time comes from this provider; the clock that tests can advance is the
        // runtime's own, returned by Clock.
        _runtime = new TestRuntime(new FakeTimeProvider().GetUtcNow());
        Screen.width = 800;
        Screen.height = 600;
        Canvas = ControlFactory.Canvas("Canvas", 0, scaleFactor);
    }

    private readonly TestRuntime _runtime;

    public FakeTimeProvider Clock => _runtime.Clock;

    public EngineRuntime Runtime => _runtime.Runtime;

    public Canvas Canvas { get; }

    public InputState Input => Runtime.Input;

    public RectTransform Root => Canvas.rectTransform;

    public void Frame(float seconds = 1f / 60f) => _runtime.Tick(seconds);

    /// <summary>A rect at a fixed place: lower left (x, y) in canvas units, anchored at the canvas's lower left.</summary>
    public RectTransform Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? Root, ui: true);
        var rt = go.rectTransform!;
        rt.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    public T Graphic<T>(RectTransform rt) where T : Graphic, new() => rt.gameObject.AddComponent<T>();

    public void MoveMouse(float x, float y) { Input.SetMousePosition(new Vector2(x, y)); Frame(); }

    /// <summary>
    /// Position and button change in the same frame, so the element sees the pointer arrive and
    /// press together.
    /// </summary>
    public void Press(float x, float y) { Input.SetMousePosition(new Vector2(x, y)); Input.SetMouseButton(0, true); Frame(); }

    public void Release() { Input.SetMouseButton(0, false); Frame(); }

    public void Click(float x, float y) { Press(x, y); Release(); }

    /// <summary>
    /// Runs two frames per tap, which matters to a test that counts frames or time.
    /// </summary>
    public void Key(KeyCode key) { Input.TapKey(key); Frame(); Frame(); }

    public void Type(string text) { Input.AddText(text); Frame(); }

    /// <summary>
    /// Runs no frame itself: the list shows the scene as the last frame and any direct changes left
    /// it.
    /// </summary>
    public DrawList Draw()
    {
        var list = new DrawList();
        Runtime.BuildDrawList(list);
        return list;
    }
}
