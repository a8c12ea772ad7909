using System.Numerics;

namespace Ombrelix.Engine;

/// <summary>
/// The input of the current frame. The host (or a test) feeds raw events between frames; they become visible
/// when the next frame starts, and the per-frame parts (keys down, text, scroll, touch phases) clear when it ends.
/// A button, key or finger changes state at most once per frame: a press and release fed between two frames
/// show as a down edge in one frame and the up edge in the next, so that quick taps are never lost.
/// With <see cref="MouseActsAsTouch"/> the left mouse button is reported as finger 0.
/// Beside these polled states, <see cref="Events"/> lists every event of the frame in the order it was fed, with
/// the modifiers held at that moment, for the UI event system and the focused field.
/// </summary>
public sealed class InputState
{
    public const int MouseFingerId = 0;

    private enum FingerEvent { Set, Lift }

    private readonly object _gate = new();

    // Fed between frames, applied in order at the next frame start.
    private Vector2 _feedMouse;
    private Vector2 _feedScroll;
    private List<(int button, bool down)> _feedButtons = new();
    private List<(int button, bool down)> _deferredButtons = new();
    private List<(KeyCode key, bool down)> _feedKeys = new();
    private List<(KeyCode key, bool down)> _deferredKeys = new();
    private List<(int id, FingerEvent kind, Vector2 position)> _feedFingers = new();
    private List<(int id, FingerEvent kind, Vector2 position)> _deferredFingers = new();
    private readonly System.Text.StringBuilder _feedText = new();
    private string _feedComposition = "";

    // The same feed as one ordered list of events, and what the feed holds down so far.
    private List<InputEvent> _feedEvents = new();
    private List<InputEvent> _events = new();
    private readonly HashSet<KeyCode> _feedHeld = new();
    private readonly bool[] _feedButtonsHeld = new bool[3];
    private readonly Dictionary<int, Vector2> _feedFingerAt = new();

    // Visible during the frame.
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly bool[] _buttonsUp = new bool[3];
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly Dictionary<int, Vector2> _previousFingers = new();
    private readonly Dictionary<int, Vector2> _liftedFingers = new();
    private readonly HashSet<int> _changedFingers = new();
    private readonly HashSet<int> _waitingFingers = new();
    private readonly HashSet<KeyCode> _changedKeys = new();
    private readonly List<Touch> _touches = new();

    public bool MouseActsAsTouch { get; set; }

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseScrollDelta { get; private set; }
    public string InputString { get; private set; } = "";
    public string CompositionString { get; private set; } = "";
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>
    /// This frame's events in the order they happened: every press and release (also those the polled state
    /// holds back to the next frame), text, composition changes, pointer moves (consecutive moves of one
    /// pointer merged) and wheel turns. Valid during the frame only.
    /// </summary>
    public IReadOnlyList<InputEvent> Events => _events;

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && _buttons[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && _buttonsDown[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && _buttonsUp[button];
    public bool GetKey(KeyCode key) => _held.Contains(key);
    public bool GetKeyDown(KeyCode key) => _down.Contains(key);
    public bool GetKeyUp(KeyCode key) => _up.Contains(key);
    public bool AnyKeyDown => _down.Count > 0 || _buttonsDown[0] || _buttonsDown[1] || _buttonsDown[2];

    // ---- feeding (any thread) ----
    public void SetMousePosition(Vector2 position)
    {
        lock (_gate)
        {
            if (position != _feedMouse) AddMove(InputEvent.MousePointer, position);
            _feedMouse = position;
        }
    }

    public void SetMouseButton(int button, bool pressed)
    {
        lock (_gate)
        {
            if (button is < 0 or >= 3) return;
            _feedButtons.Add((button, pressed));
            if (_feedButtonsHeld[button] == pressed) return;
            _feedButtonsHeld[button] = pressed;
            _feedEvents.Add(new InputEvent(pressed ? InputEventKind.PointerDown : InputEventKind.PointerUp, FeedModifiers(), Button: button, Position: _feedMouse));
        }
    }

    public void AddScroll(Vector2 delta)
    {
        lock (_gate)
        {
            _feedScroll += delta;
            _feedEvents.Add(new InputEvent(InputEventKind.Scroll, FeedModifiers(), Position: _feedMouse, Delta: delta));
        }
    }

    /// <summary>A key goes down; pressing a held key again is a repeat, an event of its own but no new polled edge.</summary>
    public void PressKey(KeyCode key)
    {
        lock (_gate)
        {
            _feedKeys.Add((key, true));
            _feedHeld.Add(key);
            _feedEvents.Add(new InputEvent(InputEventKind.KeyDown, FeedModifiers(), Key: key));
        }
    }

    public void ReleaseKey(KeyCode key)
    {
        lock (_gate)
        {
            _feedKeys.Add((key, false));
            if (_feedHeld.Remove(key)) _feedEvents.Add(new InputEvent(InputEventKind.KeyUp, FeedModifiers(), Key: key));
        }
    }

    public void TapKey(KeyCode key) { PressKey(key); ReleaseKey(key); }

    public void AddText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        lock (_gate)
        {
            _feedText.Append(text);
            var modifiers = FeedModifiers();
            if (_feedEvents.Count > 0 && _feedEvents[^1] is { Kind: InputEventKind.Text } last && last.Modifiers == modifiers)
                _feedEvents[^1] = last with { Text = last.Text + text };
            else
                _feedEvents.Add(new InputEvent(InputEventKind.Text, modifiers, Text: text));
        }
    }

    public void SetComposition(string text)
    {
        lock (_gate)
        {
            text ??= "";
            if (text != _feedComposition) _feedEvents.Add(new InputEvent(InputEventKind.Composition, FeedModifiers(), Text: text));
            _feedComposition = text;
        }
    }

    public void SetFinger(int fingerId, Vector2 position)
    {
        lock (_gate)
        {
            _feedFingers.Add((fingerId, FingerEvent.Set, position));
            if (!_feedFingerAt.TryGetValue(fingerId, out var was))
                _feedEvents.Add(new InputEvent(InputEventKind.PointerDown, FeedModifiers(), fingerId, Position: position));
            else if (was != position) AddMove(fingerId, position);
            _feedFingerAt[fingerId] = position;
        }
    }

    public void LiftFinger(int fingerId)
    {
        lock (_gate)
        {
            _feedFingers.Add((fingerId, FingerEvent.Lift, default));
            if (_feedFingerAt.Remove(fingerId, out var at))
                _feedEvents.Add(new InputEvent(InputEventKind.PointerUp, FeedModifiers(), fingerId, Position: at));
        }
    }

    /// <summary>Releases every held key, button and finger, e.g. when the window loses focus and would miss the releases.</summary>
    public void ReleaseAll()
    {
        lock (_gate)
        {
            foreach (var key in _feedHeld.Union(_held).ToList()) ReleaseKey(key);
            for (var b = 0; b < 3; b++) SetMouseButton(b, false);
            foreach (var id in _feedFingerAt.Keys.Union(_fingers.Keys).ToList()) LiftFinger(id);
        }
    }

    /// <summary>Consecutive moves of one pointer become one, at the latest position.</summary>
    private void AddMove(int pointerId, Vector2 position)
    {
        if (_feedEvents.Count > 0 && _feedEvents[^1] is { Kind: InputEventKind.PointerMove } last && last.PointerId == pointerId)
            _feedEvents[^1] = last with { Position = position };
        else
            _feedEvents.Add(new InputEvent(InputEventKind.PointerMove, FeedModifiers(), pointerId, Position: position));
    }

    private KeyModifiers FeedModifiers()
    {
        var m = KeyModifiers.None;
        if (_feedHeld.Contains(KeyCode.LeftShift) || _feedHeld.Contains(KeyCode.RightShift)) m |= KeyModifiers.Shift;
        if (_feedHeld.Contains(KeyCode.LeftControl) || _feedHeld.Contains(KeyCode.RightControl)) m |= KeyModifiers.Control;
        if (_feedHeld.Contains(KeyCode.LeftAlt) || _feedHeld.Contains(KeyCode.RightAlt)) m |= KeyModifiers.Alt;
        if (_feedHeld.Contains(KeyCode.LeftCommand) || _feedHeld.Contains(KeyCode.RightCommand)) m |= KeyModifiers.Command;
        return m;
    }

    internal void BeginFrame()
    {
        lock (_gate)
        {
            var previousMouse = MousePosition;
            MousePosition = _feedMouse;
            MouseScrollDelta = _feedScroll;
            _feedScroll = Vector2.Zero;
            ApplyButtons();
            ApplyKeys();
            InputString = _feedText.ToString();
            _feedText.Clear();
            CompositionString = _feedComposition;
            ApplyFingers();
            BuildTouches(previousMouse);
            (_events, _feedEvents) = (_feedEvents, _events);
            _feedEvents.Clear();
        }
    }

    private void ApplyButtons()
    {
        Array.Clear(_buttonsDown);
        Array.Clear(_buttonsUp);
        Span<bool> changed = stackalloc bool[3];
        _deferredButtons.Clear();
        foreach (var (button, down) in _feedButtons)
        {
            if (changed[button]) { _deferredButtons.Add((button, down)); continue; }
            if (down == _buttons[button]) continue;
            _buttons[button] = down;
            if (down) _buttonsDown[button] = true;
            else _buttonsUp[button] = true;
            changed[button] = true;
        }
        (_feedButtons, _deferredButtons) = (_deferredButtons, _feedButtons);
        _deferredButtons.Clear();
    }

    private void ApplyKeys()
    {
        _changedKeys.Clear();
        _deferredKeys.Clear();
        _down.Clear();
        _up.Clear();
        foreach (var (key, down) in _feedKeys)
        {
            if (_changedKeys.Contains(key)) { _deferredKeys.Add((key, down)); continue; }
            if (down) { if (_held.Add(key)) { _down.Add(key); _changedKeys.Add(key); } }
            else if (_held.Remove(key)) { _up.Add(key); _changedKeys.Add(key); }
        }
        (_feedKeys, _deferredKeys) = (_deferredKeys, _feedKeys);
        _deferredKeys.Clear();
    }

    private void ApplyFingers()
    {
        _previousFingers.Clear();
        foreach (var (id, pos) in _fingers) _previousFingers[id] = pos;
        _liftedFingers.Clear();
        _changedFingers.Clear();
        _waitingFingers.Clear();
        _deferredFingers.Clear();
        foreach (var ev in _feedFingers)
        {
            var exists = _fingers.ContainsKey(ev.id);
            var isTransition = ev.kind == FingerEvent.Lift ? exists : !exists;
            // Once one event of a finger waits, its later ones wait too, to keep their order.
            if (_waitingFingers.Contains(ev.id) || (isTransition && _changedFingers.Contains(ev.id)))
            {
                _waitingFingers.Add(ev.id);
                _deferredFingers.Add(ev);
                continue;
            }
            if (ev.kind == FingerEvent.Set)
            {
                _fingers[ev.id] = ev.position;
                if (isTransition) _changedFingers.Add(ev.id);
            }
            else if (_fingers.Remove(ev.id, out var last))
            {
                _liftedFingers[ev.id] = last;
                _changedFingers.Add(ev.id);
            }
        }
        (_feedFingers, _deferredFingers) = (_deferredFingers, _feedFingers);
        _deferredFingers.Clear();
    }

    private void BuildTouches(Vector2 previousMouse)
    {
        _touches.Clear();
        foreach (var (id, pos) in _fingers)
        {
            if (_previousFingers.TryGetValue(id, out var old) && !_liftedFingers.ContainsKey(id))
                _touches.Add(new Touch(id, pos, pos - old, pos == old ? TouchPhase.Stationary : TouchPhase.Moved));
            else
                _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, last) in _liftedFingers)
            if (!_fingers.ContainsKey(id)) _touches.Add(new Touch(id, last, Vector2.Zero, TouchPhase.Ended));
        if (MouseActsAsTouch) AddMouseTouch(previousMouse);
        if (_touches.Count > 1) _touches.Sort(static (a, b) => a.fingerId.CompareTo(b.fingerId));
    }

    private void AddMouseTouch(Vector2 previousMouse)
    {
        if (_buttonsDown[0])
            _touches.Add(new Touch(MouseFingerId, MousePosition, Vector2.Zero, TouchPhase.Began));
        else if (_buttons[0])
            _touches.Add(new Touch(MouseFingerId, MousePosition, MousePosition - previousMouse, MousePosition == previousMouse ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (_buttonsUp[0])
            _touches.Add(new Touch(MouseFingerId, MousePosition, MousePosition - previousMouse, TouchPhase.Ended));
    }

    internal void EndFrame()
    {
        Array.Clear(_buttonsDown);
        Array.Clear(_buttonsUp);
        _down.Clear();
        _up.Clear();
        MouseScrollDelta = Vector2.Zero;
        InputString = "";
        _events.Clear();
    }
}
