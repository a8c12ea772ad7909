using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Ombrelix.Engine;
using Vector2 = System.Numerics.Vector2;

namespace Ombrelix.Desktop.Platform;

/// <summary>
/// Feeds the window's mouse, wheel, keys, typed text and touches into the engine's input state between
/// frames, turning window coordinates (origin top left) into engine coordinates (origin bottom left).
/// </summary>
public sealed class InputFeeder
{
    private const float WheelNotch = 120f;

    private static readonly HashSet<Keys> RepeatingKeys =
    [
        Keys.Back, Keys.Delete, Keys.Left, Keys.Right, Keys.Up, Keys.Down, Keys.Home, Keys.End, Keys.PageUp, Keys.PageDown,
    ];

    private readonly HashSet<Keys> _held = new();
    private readonly HashSet<int> _fingers = new();
    private readonly bool[] _buttonDown = new bool[3];
    private readonly bool[] _pressedSinceFeed = new bool[3];
    private SdlMouseButtons? _buttonEvents;
    private int _wheel;
    private int _hWheel;
    private bool _first = true;

    /// <summary>Takes mouse buttons from the window system's events instead of polling, where it can.</summary>
    public void WatchButtonEvents() => _buttonEvents ??= SdlMouseButtons.TryInstall(OnMouseButton);

    /// <summary>
    /// A button event. A press that is released again before the next frame still shows as pressed for that
    /// one frame, so the click is not lost.
    /// </summary>
    public void OnMouseButton(int button, bool pressed)
    {
        if (button is < 0 or > 2) return;
        _buttonDown[button] = pressed;
        if (pressed) _pressedSinceFeed[button] = true;
    }

    /// <summary>
    /// The window's key events. Key-down repeats while a key is held: a repeat of an editing or navigation key
    /// becomes a fresh press, so that holding Backspace or an arrow keeps acting (at most once per frame).
    /// Events rather than polling, so that a tap between two frames still counts.
    /// </summary>
    public void OnKeyDown(InputState input, Keys key)
    {
        var code = KeyMap.ToKeyCode(key);
        if (_held.Add(key))
        {
            if (code != KeyCode.None) input.PressKey(code);
            return;
        }
        if (!RepeatingKeys.Contains(key) || code == KeyCode.None) return;
        input.ReleaseKey(code);
        input.PressKey(code);
    }

    public void OnKeyUp(InputState input, Keys key)
    {
        if (!_held.Remove(key)) return;
        var code = KeyMap.ToKeyCode(key);
        if (code != KeyCode.None) input.ReleaseKey(code);
    }

    /// <summary>Typed characters from the window's text event; control characters arrive as keys instead.</summary>
    public void OnTextInput(InputState input, char character)
    {
        if (!char.IsControl(character)) input.AddText(character.ToString());
    }

    public void Feed(InputState input, int height, bool windowActive)
    {
        var mouse = Mouse.GetState();
        if (_first)
        {
            _wheel = mouse.ScrollWheelValue;
            _hWheel = mouse.HorizontalScrollWheelValue;
            _first = false;
        }
        input.SetMousePosition(ToEngine(mouse.X, mouse.Y, height));
        if (_buttonEvents is null)
        {
            OnMouseButton(0, mouse.LeftButton == ButtonState.Pressed);
            OnMouseButton(1, mouse.RightButton == ButtonState.Pressed);
            OnMouseButton(2, mouse.MiddleButton == ButtonState.Pressed);
        }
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

        if (!windowActive) ReleaseAllKeys(input);
        FeedTouches(input, height);
        input.SetComposition("");
    }

    /// <summary>Keys held when the window loses focus never report their release to it.</summary>
    private void ReleaseAllKeys(InputState input)
    {
        foreach (var key in _held)
        {
            var code = KeyMap.ToKeyCode(key);
            if (code != KeyCode.None) input.ReleaseKey(code);
        }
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
