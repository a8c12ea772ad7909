using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Ombrelix.Engine;
using Vector2 = System.Numerics.Vector2;

namespace Ombrelix.Desktop.Platform;

/// <summary>
/// Feeds the window's mouse, wheel, keys, typed text, composition and touches into the engine's input state in the
/// order they happen, turning window coordinates (origin top left) into engine coordinates (origin bottom left).
/// Where SDL can be watched every event comes from its queue; otherwise from MonoGame's key and text events and
/// by polling the mouse once a frame.
/// </summary>
public sealed class InputFeeder : IWindowEventSink
{
    private const float WheelNotch = 120f;

    private static readonly HashSet<KeyCode> RepeatingKeys =
    [
        KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow,
        KeyCode.Home, KeyCode.End, KeyCode.PageUp, KeyCode.PageDown,
    ];

    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<int> _fingers = new();
    private readonly bool[] _buttonDown = new bool[3];
    private readonly bool[] _pressedSinceFeed = new bool[3];
    private InputState? _target;
    private SdlEventWatch? _watch;
    private int _height;
    private int _wheel;
    private int _hWheel;
    private bool _first = true;

    /// <summary>Raised when the window system reports the window shown, exposed, resized or focused.</summary>
    public event Action? WindowChanged;

    /// <summary>Starts feeding <paramref name="input"/> from the window's events.</summary>
    public void Attach(GameWindow window, InputState input)
    {
        FeedInto(input, window.ClientBounds.Height);
        _watch ??= SdlEventWatch.TryInstall(this);
        if (_watch is not null) return;
        window.TextInput += (_, e) => OnTextInput(input, e.Character);
        window.KeyDown += (_, e) => OnKeyDown(input, KeyMap.ToKeyCode(e.Key));
        window.KeyUp += (_, e) => OnKeyUp(input, KeyMap.ToKeyCode(e.Key));
    }

    /// <summary>Where reported events go, and the window height their coordinates are turned over with.</summary>
    internal void FeedInto(InputState input, int height)
    {
        _target = input;
        _height = height;
    }

    void IWindowEventSink.OnPointerMoved(int x, int y) => _target?.SetMousePosition(ToEngine(x, y, _height));

    void IWindowEventSink.OnMouseButton(int button, bool pressed, int x, int y)
    {
        if (_target is null) return;
        _target.SetMousePosition(ToEngine(x, y, _height));
        _target.SetMouseButton(button, pressed);
    }

    void IWindowEventSink.OnWheel(int x, int y) { if (x != 0 || y != 0) _target?.AddScroll(new Vector2(x, y)); }

    void IWindowEventSink.OnKey(int sdlKeycode, bool pressed)
    {
        if (_target is null) return;
        if (pressed) OnKeyDown(_target, KeyMap.FromSdl(sdlKeycode));
        else OnKeyUp(_target, KeyMap.FromSdl(sdlKeycode));
    }

    void IWindowEventSink.OnText(string text)
    {
        var typed = new string(text.Where(c => !char.IsControl(c)).ToArray());
        if (typed.Length > 0) _target?.AddText(typed);
    }

    void IWindowEventSink.OnComposition(string text) => _target?.SetComposition(text);

    void IWindowEventSink.OnWindowChanged() => WindowChanged?.Invoke();

    /// <summary>
    /// A polled or reported button state. A press that is released again before the next frame still shows as
    /// pressed for that one frame, so the click is not lost.
    /// </summary>
    private void OnMouseButton(int button, bool pressed)
    {
        _buttonDown[button] = pressed;
        if (pressed) _pressedSinceFeed[button] = true;
    }

    /// <summary>
    /// A key goes down. Key-down repeats while a key is held: a repeat of an editing or navigation key becomes a
    /// fresh press, so that holding Backspace or an arrow keeps acting; other repeats are dropped.
    /// </summary>
    public void OnKeyDown(InputState input, KeyCode code)
    {
        if (code == KeyCode.None) return;
        if (_held.Add(code))
        {
            input.PressKey(code);
            return;
        }
        if (!RepeatingKeys.Contains(code)) return;
        input.ReleaseKey(code);
        input.PressKey(code);
    }

    public void OnKeyUp(InputState input, KeyCode code)
    {
        if (_held.Remove(code)) input.ReleaseKey(code);
    }

    /// <summary>Typed characters from the window's text event; control characters arrive as keys instead.</summary>
    public void OnTextInput(InputState input, char character)
    {
        if (!char.IsControl(character)) input.AddText(character.ToString());
    }

    /// <summary>Once a frame, before it runs: what is polled rather than reported, and the releases a window out of focus misses.</summary>
    public void Feed(InputState input, int height, bool windowActive)
    {
        _height = height;
        if (_watch is null) PollMouse(input, height, windowActive);
        else if (!windowActive) for (var b = 0; b < 3; b++) input.SetMouseButton(b, false);
        if (!windowActive) ReleaseAllKeys(input);
        FeedTouches(input, height);
    }

    private void PollMouse(InputState input, int height, bool windowActive)
    {
        var mouse = Mouse.GetState();
        if (_first)
        {
            _wheel = mouse.ScrollWheelValue;
            _hWheel = mouse.HorizontalScrollWheelValue;
            _first = false;
        }
        input.SetMousePosition(ToEngine(mouse.X, mouse.Y, height));
        OnMouseButton(0, mouse.LeftButton == ButtonState.Pressed);
        OnMouseButton(1, mouse.RightButton == ButtonState.Pressed);
        OnMouseButton(2, mouse.MiddleButton == ButtonState.Pressed);
        for (var b = 0; b < 3; b++)
        {
            input.SetMouseButton(b, windowActive && (_buttonDown[b] || _pressedSinceFeed[b]));
            _pressedSinceFeed[b] = false;
        }
        var wheel = mouse.ScrollWheelValue - _wheel;
        var hWheel = mouse.HorizontalScrollWheelValue - _hWheel;
        _wheel = mouse.ScrollWheelValue;
        _hWheel = mouse.HorizontalScrollWheelValue;
        if (wheel != 0 || hWheel != 0) input.AddScroll(new Vector2(hWheel / WheelNotch, wheel / WheelNotch));
    }

    /// <summary>Keys held when the window loses focus never report their release to it.</summary>
    private void ReleaseAllKeys(InputState input)
    {
        foreach (var code in _held) input.ReleaseKey(code);
        _held.Clear();
    }

    private void FeedTouches(InputState input, int height)
    {
        TouchCollection touches;
        try
        {
            touches = TouchPanel.GetState();
        }
        catch (Exception)
        {
            return;
        }
        var seen = new HashSet<int>();
        foreach (var t in touches)
        {
            if (t.State is TouchLocationState.Released or TouchLocationState.Invalid) continue;
            seen.Add(t.Id);
            input.SetFinger(t.Id, ToEngine(t.Position.X, t.Position.Y, height));
        }
        foreach (var id in _fingers.Where(id => !seen.Contains(id)).ToList()) input.LiftFinger(id);
        _fingers.Clear();
        _fingers.UnionWith(seen);
    }

    public static Vector2 ToEngine(float windowX, float windowY, int height) => new(windowX, height - windowY);

    public static Point ToWindow(Vector2 engine, int height) => new((int)engine.X, (int)(height - engine.Y));
}
