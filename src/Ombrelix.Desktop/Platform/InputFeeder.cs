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

    private readonly HashSet<Keys> _held = new();
    private readonly HashSet<int> _fingers = new();
    private int _wheel;
    private int _hWheel;
    private bool _first = true;

    private static readonly HashSet<Keys> RepeatingKeys =
    [
        Keys.Back, Keys.Delete, Keys.Left, Keys.Right, Keys.Up, Keys.Down, Keys.Home, Keys.End, Keys.PageUp, Keys.PageDown,
    ];

    /// <summary>
    /// The window's key-down event, which repeats while a key is held: a repeat of an editing or navigation key
    /// becomes a fresh press, so that holding Backspace or an arrow keeps acting (at most once per frame).
    /// </summary>
    public void OnKeyDown(InputState input, Keys key)
    {
        if (!RepeatingKeys.Contains(key) || !_held.Contains(key)) return;
        var code = KeyMap.ToKeyCode(key);
        input.ReleaseKey(code);
        input.PressKey(code);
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
        input.SetMouseButton(0, windowActive && mouse.LeftButton == ButtonState.Pressed);
        input.SetMouseButton(1, windowActive && mouse.RightButton == ButtonState.Pressed);
        input.SetMouseButton(2, windowActive && mouse.MiddleButton == ButtonState.Pressed);
        var wheel = mouse.ScrollWheelValue - _wheel;
        var hWheel = mouse.HorizontalScrollWheelValue - _hWheel;
        _wheel = mouse.ScrollWheelValue;
        _hWheel = mouse.HorizontalScrollWheelValue;
        if (wheel != 0 || hWheel != 0) input.AddScroll(new Vector2(hWheel / WheelNotch, wheel / WheelNotch));

        FeedKeys(input, windowActive ? Keyboard.GetState() : default);
        FeedTouches(input, height);
        input.SetComposition("");
    }

    private void FeedKeys(InputState input, KeyboardState keyboard)
    {
        var pressed = keyboard.GetPressedKeys();
        foreach (var key in pressed)
        {
            if (!_held.Add(key)) continue;
            var code = KeyMap.ToKeyCode(key);
            if (code != KeyCode.None) input.PressKey(code);
        }
        if (_held.Count == pressed.Length) return;
        foreach (var key in _held.Where(k => Array.IndexOf(pressed, k) < 0).ToList())
        {
            _held.Remove(key);
            var code = KeyMap.ToKeyCode(key);
            if (code != KeyCode.None) input.ReleaseKey(code);
        }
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
