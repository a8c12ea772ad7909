using System.Numerics;

namespace Ombrelix.Engine;

/// <summary>
/// The input of the current frame. The host (or a test) feeds raw events between frames; they become visible
/// when the next frame starts, and the per-frame parts (keys down, text, scroll, touch phases) clear when it ends.
/// With <see cref="MouseActsAsTouch"/> the left mouse button is reported as finger 0.
/// </summary>
public sealed class InputState
{
    private readonly object _gate = new();

    // Fed between frames.
    private Vector2 _feedMouse;
    private readonly bool[] _feedButtons = new bool[3];
    private Vector2 _feedScroll;
    private readonly List<(KeyCode key, bool down)> _feedKeys = new();
    private readonly System.Text.StringBuilder _feedText = new();
    private string _feedComposition = "";
    private readonly Dictionary<int, Vector2> _feedFingers = new();

    // Visible during the frame.
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly bool[] _buttonsUp = new bool[3];
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly List<Touch> _touches = new();

    public bool MouseActsAsTouch { get; set; }

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseScrollDelta { get; private set; }
    public string InputString { get; private set; } = "";
    public string CompositionString { get; private set; } = "";
    public IReadOnlyList<Touch> Touches => _touches;

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && _buttons[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && _buttonsDown[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && _buttonsUp[button];
    public bool GetKey(KeyCode key) => _held.Contains(key);
    public bool GetKeyDown(KeyCode key) => _down.Contains(key);
    public bool GetKeyUp(KeyCode key) => _up.Contains(key);
    public bool AnyKeyDown => _down.Count > 0 || _buttonsDown.Any(b => b);

    // ---- feeding (any thread) ----
    public void SetMousePosition(Vector2 position) { lock (_gate) _feedMouse = position; }
    public void SetMouseButton(int button, bool pressed) { lock (_gate) if (button is >= 0 and < 3) _feedButtons[button] = pressed; }
    public void AddScroll(Vector2 delta) { lock (_gate) _feedScroll += delta; }
    public void PressKey(KeyCode key) { lock (_gate) _feedKeys.Add((key, true)); }
    public void ReleaseKey(KeyCode key) { lock (_gate) _feedKeys.Add((key, false)); }
    public void TapKey(KeyCode key) { PressKey(key); ReleaseKey(key); }
    public void AddText(string text) { lock (_gate) _feedText.Append(text); }
    public void SetComposition(string text) { lock (_gate) _feedComposition = text; }
    public void SetFinger(int fingerId, Vector2 position) { lock (_gate) _feedFingers[fingerId] = position; }
    public void LiftFinger(int fingerId) { lock (_gate) _feedFingers.Remove(fingerId); }

    internal void BeginFrame()
    {
        lock (_gate)
        {
            var oldMouse = MousePosition;
            MousePosition = _feedMouse;
            for (var i = 0; i < 3; i++)
            {
                _buttonsDown[i] = _feedButtons[i] && !_buttons[i];
                _buttonsUp[i] = !_feedButtons[i] && _buttons[i];
                _buttons[i] = _feedButtons[i];
            }
            MouseScrollDelta = _feedScroll;
            _feedScroll = Vector2.Zero;
            foreach (var (key, down) in _feedKeys)
            {
                if (down) { if (_held.Add(key)) _down.Add(key); }
                else if (_held.Remove(key)) _up.Add(key);
            }
            _feedKeys.Clear();
            InputString = _feedText.ToString();
            _feedText.Clear();
            CompositionString = _feedComposition;

            var fingers = new Dictionary<int, Vector2>(_feedFingers);
            if (MouseActsAsTouch && (_buttons[0] || _buttonsUp[0])) fingers[0] = MousePosition;
            if (MouseActsAsTouch && _buttonsUp[0]) fingers.Remove(0);
            BuildTouches(fingers, oldMouse);
        }
    }

    private void BuildTouches(Dictionary<int, Vector2> now, Vector2 _)
    {
        _touches.Clear();
        foreach (var (id, pos) in now)
        {
            if (_fingers.TryGetValue(id, out var old))
                _touches.Add(new Touch(id, pos, pos - old, pos == old ? TouchPhase.Stationary : TouchPhase.Moved));
            else
                _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, old) in _fingers)
            if (!now.ContainsKey(id)) _touches.Add(new Touch(id, old, Vector2.Zero, TouchPhase.Ended));
        _touches.Sort((a, b) => a.fingerId.CompareTo(b.fingerId));
        _fingers.Clear();
        foreach (var (id, pos) in now) _fingers[id] = pos;
    }

    internal void EndFrame()
    {
        Array.Clear(_buttonsDown);
        Array.Clear(_buttonsUp);
        _down.Clear();
        _up.Clear();
        MouseScrollDelta = Vector2.Zero;
        InputString = "";
    }
}
