using System.Numerics;

namespace Ombrelix.Engine.UI;

/// <summary>
/// Turns this frame's mouse, touch and keyboard input into UI events: hover, press, release, click (down and up
/// on the same object without dragging beyond <see cref="dragThreshold"/>), drags, scrolling, keyboard focus with
/// Tab navigation and submit. Runs at the start of each frame, after the input was read, and takes the frame's
/// events one by one in the order they happened; keys, text and composition go to the focused object.
/// </summary>
public sealed class EventSystem
{
    private readonly UiRuntime _ui;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private GameObject? _selected;

    internal EventSystem(UiRuntime ui) => _ui = ui;

    /// <summary>The event system of the current engine runtime.</summary>
    public static EventSystem current => UiRuntime.Current.EventSystem;

    public bool enabled { get; set; } = true;

    /// <summary>Pixels a pressed pointer moves before it drags (and no longer clicks).</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>Move focus with Tab and Shift+Tab, submit with Return or Space.</summary>
    public bool sendNavigationEvents { get; set; } = true;

    public GameObject? currentSelectedGameObject
    {
        get
        {
            if (_selected is not null && (!_selected.IsAlive || _selected.DestroyPending || !_selected.activeInHierarchy))
                SetSelectedGameObject(null);
            return _selected;
        }
    }

    /// <summary>Moves keyboard focus; the old object gets OnDeselect, the new one OnSelect.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (ReferenceEquals(go, _selected)) return;
        var old = _selected;
        _selected = go;
        if (old is not null && old.IsAlive) Execute<IDeselectHandler>(old, h => h.OnDeselect());
        if (go is not null && ReferenceEquals(_selected, go)) Execute<ISelectHandler>(go, h => h.OnSelect());
    }

    /// <summary>Whether the mouse or any finger is over a UI element, or pressed on one and not yet released.</summary>
    public bool IsPointerOverUI()
    {
        var input = _ui.Runtime.Input;
        if (IsPointerOverUI(PointerEventData.MousePointerId)) return true;
        if (!input.MouseActsAsTouch && RaycastTop(input.MousePosition) is not null) return true;
        foreach (var t in input.Touches)
            if (IsPointerOverUI(t.fingerId) || RaycastTop(t.position) is not null) return true;
        return false;
    }

    /// <summary>Whether the given pointer (-1 the mouse, else a finger id) pressed on the UI or is over it.</summary>
    public bool IsPointerOverUI(int pointerId)
        => _pointers.TryGetValue(pointerId, out var p) && ((p.isPressed && p.pressedOnUi) || p.pointerCurrentRaycast is not null);

    /// <summary>Whether a screen point is over a UI element that takes pointers.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => RaycastTop(screenPoint) is not null;

    /// <summary>
    /// Whether a press of this frame landed on the UI. A click whose press and release fall into one frame is handled
    /// by the UI before anything polls the pointer, and by then the panel it closed is gone from under it; whatever
    /// reads raw pointer input afterwards (the map's drag and click) asks this, so the click stays the UI's.
    /// </summary>
    public bool PressWentToUiThisFrame => _uiPressesThisFrame > 0;

    private int _uiPressesThisFrame;

    /// <summary>
    /// Whether a key of this frame went to the UI: as navigation or submit (Tab, or Return or Space on the focused
    /// control), or typed into a focused field. Screen-wide keys (Space plays the time slider) ask this, so one
    /// press does not do two things, also when the field's panel closed later in the same frame.
    /// </summary>
    public bool KeyWentToUiThisFrame { get; private set; }

    /// <summary>The pointer state of the mouse (-1) or a finger, if it has been seen.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>Every graphic under the point that takes pointers, top-most first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        Raycast(screenPoint, results);
        return results;
    }

    /// <summary>The top-most graphic under the point that takes pointers; asked every frame, so it allocates nothing.</summary>
    public GameObject? RaycastTop(Vector2 screenPoint)
    {
        var all = _raycastScratch;
        all.Clear();
        Raycast(screenPoint, all);
        var top = all.Count > 0 ? all[0].gameObject : null;
        all.Clear();
        return top;
    }

    private readonly List<RaycastResult> _raycastScratch = new();
    private readonly List<Canvas> _canvasScratch = new();
    private readonly List<Graphic> _graphicScratch = new();

    private void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        var canvases = _ui.RootCanvases(_canvasScratch);
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            canvas.rectTransform.SyncTree();
            Collect(canvas.transform, canvas, screenPoint, true, results);
        }
        canvases.Clear();
    }

    private void Collect(Transform t, Canvas canvas, Vector2 point, bool blocks, List<RaycastResult> results)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.DestroyPending) return;
        foreach (var g in go.GetComponents<CanvasGroup>())
        {
            if (!g.enabled) continue;
            blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
        }
        if (go.GetComponent<RectMask2D>() is { enabled: true } && t is RectTransform mt && !mt.ContainsScreenPoint(point)) return;
        var children = t.Children;
        for (var i = children.Count - 1; i >= 0; i--) Collect(children[i], canvas, point, blocks, results);
        if (!blocks) return;
        // The children are done: the one scratch list is free for this object's graphics.
        var graphics = _graphicScratch;
        graphics.Clear();
        foreach (var g in go.GetComponents<Graphic>()) graphics.Add(g);
        for (var i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (g.enabled && g.raycastTarget && g.Raycast(point)) results.Add(new RaycastResult(g, canvas));
        }
        graphics.Clear();
    }

    internal void Process()
    {
        _uiPressesThisFrame = 0;
        KeyWentToUiThisFrame = false;
        if (!enabled) return;
        var input = _ui.Runtime.Input;
        var events = input.Events;
        for (var i = 0; i < events.Count; i++)
        {
            try { Dispatch(input, events[i]); }
            catch (Exception ex) { EngineRuntime.Report(ex); }
        }
        if (!input.MouseActsAsTouch) RefreshMouse(input);
        if (currentSelectedGameObject is { } sel) Execute<IUpdateSelectedHandler>(sel, h => h.OnUpdateSelected());
    }

    /// <summary>One event, in the order it happened, so that focus moved by a click takes the keys typed after it.</summary>
    private void Dispatch(InputState input, in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
            case InputEventKind.PointerDown:
            case InputEventKind.PointerUp:
                if (e.PointerId == InputEvent.MousePointer && !input.MouseActsAsTouch) MouseEvent(e);
                else if (e.PointerId != InputEvent.MousePointer || e.Button == 0) FingerEvent(e, e.PointerId == InputEvent.MousePointer ? InputState.MouseFingerId : e.PointerId);
                break;
            case InputEventKind.Scroll:
                if (input.MouseActsAsTouch || e.Delta == Vector2.Zero) break;
                var p = Pointer(PointerEventData.MousePointerId, e.Position);
                if (RaycastTop(p.position) is { } hit)
                {
                    p.scrollDelta = e.Delta;
                    ExecuteUp<IScrollHandler>(hit, h => h.OnScroll(p));
                }
                break;
            case InputEventKind.KeyDown:
                if (sendNavigationEvents && Navigate(e)) break;
                Deliver(e);
                break;
            case InputEventKind.Text:
            case InputEventKind.Composition:
                Deliver(e);
                break;
        }
    }

    private void Deliver(InputEvent e)
    {
        if (currentSelectedGameObject is not { } sel) return;
        // Typed into a field: the key is the field's, even when Return then closes the field's panel in this frame.
        if (e.Kind == InputEventKind.KeyDown && sel.GetComponent<InputField>() is { isFocused: true }) KeyWentToUiThisFrame = true;
        Execute<IKeyboardHandler>(sel, h => h.OnKeyboardEvent(e));
    }

    private void MouseEvent(in InputEvent e)
    {
        var p = Pointer(PointerEventData.MousePointerId, e.Position);
        p.modifiers = e.Modifiers;
        var hit = RaycastTop(p.position);
        p.pointerCurrentRaycast = hit;
        UpdateHover(p, hit);
        if (e.Button != 0 && e.Kind != InputEventKind.PointerMove) return;
        if (e.Kind == InputEventKind.PointerDown) Press(p, hit);
        else if (p.isPressed) Move(p);
        if (e.Kind == InputEventKind.PointerUp && p.isPressed) Release(p, hit);
    }

    /// <summary>A finger, or the mouse's left button acting as finger 0: it exists from down to up and hovers only while down.</summary>
    private void FingerEvent(in InputEvent e, int id)
    {
        if (e.Kind != InputEventKind.PointerDown && !_pointers.ContainsKey(id)) return;
        var p = Pointer(id, e.Position);
        p.modifiers = e.Modifiers;
        var hit = RaycastTop(p.position);
        p.pointerCurrentRaycast = hit;
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                UpdateHover(p, hit);
                Press(p, hit);
                break;
            case InputEventKind.PointerMove:
                UpdateHover(p, hit);
                if (p.isPressed) Move(p);
                break;
            default:
                if (p.isPressed) { Move(p); Release(p, hit); }
                UpdateHover(p, null);
                _pointers.Remove(id);
                break;
        }
    }

    /// <summary>What is under a mouse that did not move can change too (a panel slid in): hover follows once a frame.</summary>
    private void RefreshMouse(InputState input)
    {
        var p = Pointer(PointerEventData.MousePointerId, input.MousePosition);
        var hit = RaycastTop(p.position);
        p.pointerCurrentRaycast = hit;
        UpdateHover(p, hit);
        if (p.isPressed && p.delta != Vector2.Zero) Move(p);
    }

    /// <summary>Tab and Shift+Tab move focus, Return and Space submit; true when the key was used so.</summary>
    private bool Navigate(in InputEvent e)
    {
        if (e.Key == KeyCode.Tab)
        {
            var next = Navigate(currentSelectedGameObject, e.Shift);
            if (next is not null) SetSelectedGameObject(next.gameObject);
            KeyWentToUiThisFrame = true;
            return true;
        }
        if (currentSelectedGameObject is { } sel && e.Key is KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Space
            && Execute<ISubmitHandler>(sel, h => h.OnSubmit()))
            KeyWentToUiThisFrame = true;
        return false;
    }

    private PointerEventData Pointer(int id, Vector2 position)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData(id) { position = position };
            _pointers[id] = p;
        }
        p.delta = position - p.position;
        p.position = position;
        p.scrollDelta = Vector2.Zero;
        p.used = false;
        return p;
    }

    private void Press(PointerEventData p, GameObject? hit)
    {
        p.isPressed = true;
        p.pressPosition = p.position;
        p.pressedOnUi = hit is not null;
        if (hit is not null) _uiPressesThisFrame++;
        p.EligibleForClick = true;
        p.dragging = false;
        p.PressTime = Time.time;
        var selectable = hit is null ? null : FindUp<Selectable>(hit);
        // A button or toggle pressed with the pointer does not keep the keys: Space and Return stay the screen's
        // (Space plays the time slider) unless the user reached the control with Tab. Fields, lists and sliders
        // pressed with the pointer do take the keys.
        var takesKeys = selectable is not null && selectable.IsInteractable() && selectable is not (Button or Toggle);
        SetSelectedGameObject(takesKeys ? selectable!.gameObject : null);
        p.pointerPress = hit is null ? null : ExecuteUp<IPointerDownHandler>(hit, h => h.OnPointerDown(p));
        p.ClickTarget = hit is null ? null : FindHandlerObject<IPointerClickHandler>(hit);
        p.pointerPress ??= p.ClickTarget;
        p.pointerDrag = hit is null ? null : FindHandlerObject<IDragHandler>(hit);
    }

    private void Move(PointerEventData p)
    {
        if (!p.dragging && (p.position - p.pressPosition).Length() >= dragThreshold)
        {
            p.EligibleForClick = false;
            if (p.pointerDrag is { } drag && drag.IsAlive)
            {
                p.dragging = true;
                Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(p));
            }
        }
        if (p.dragging && p.delta != Vector2.Zero && p.pointerDrag is { } target && target.IsAlive)
            Execute<IDragHandler>(target, h => h.OnDrag(p));
    }

    private void Release(PointerEventData p, GameObject? hit)
    {
        if (p.pointerPress is { } press && press.IsAlive) Execute<IPointerUpHandler>(press, h => h.OnPointerUp(p));
        var clickNow = hit is null ? null : FindHandlerObject<IPointerClickHandler>(hit);
        if (p.EligibleForClick && p.ClickTarget is { } click && ReferenceEquals(click, clickNow) && click.IsAlive)
            Execute<IPointerClickHandler>(click, h => h.OnPointerClick(p));
        if (p.dragging && p.pointerDrag is { } drag && drag.IsAlive)
            Execute<IEndDragHandler>(drag, h => h.OnEndDrag(p));
        p.isPressed = false;
        p.dragging = false;
        p.pointerPress = null;
        p.pointerDrag = null;
        p.ClickTarget = null;
        p.pressedOnUi = false;
    }

    private static void UpdateHover(PointerEventData p, GameObject? hit)
    {
        // Most frames the pointer stays over the same objects: nothing to tell, nothing to allocate.
        var k = 0;
        for (var t = hit?.transform; t is not null; t = t.parent, k++)
            if (k >= p.Hovered.Count || !ReferenceEquals(p.Hovered[k], t.gameObject)) { ChangeHover(p, hit); return; }
        if (k != p.Hovered.Count) ChangeHover(p, hit);
    }

    private static void ChangeHover(PointerEventData p, GameObject? hit)
    {
        var chain = new List<GameObject>();
        for (var t = hit?.transform; t is not null; t = t.parent) chain.Add(t.gameObject);
        foreach (var old in p.Hovered.ToArray())
            if (!chain.Contains(old) && old.IsAlive) Execute<IPointerExitHandler>(old, h => h.OnPointerExit(p));
        for (var i = chain.Count - 1; i >= 0; i--)
            if (!p.Hovered.Contains(chain[i])) Execute<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(p));
        p.Hovered.Clear();
        p.Hovered.AddRange(chain);
    }

    /// <summary>The next (or previous) focusable selectable after <paramref name="from"/>, in drawing order.</summary>
    public Selectable? Navigate(GameObject? from, bool backwards = false)
    {
        var all = new List<Selectable>();
        foreach (var canvas in _ui.RootCanvases())
            foreach (var s in canvas.gameObject.GetComponentsInChildren<Selectable>())
                if (s.navigable && s.IsInteractable()) all.Add(s);
        if (all.Count == 0) return null;
        var index = from is null ? -1 : all.FindIndex(s => ReferenceEquals(s.gameObject, from));
        if (index < 0) return backwards ? all[^1] : all[0];
        return all[(index + (backwards ? all.Count - 1 : 1)) % all.Count];
    }

    private static T? FindUp<T>(GameObject go) where T : class
    {
        for (var t = go.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.GetComponents<T>())
                if (c is Component { isActiveAndEnabled: true }) return c;
        return null;
    }

    private static GameObject? FindHandlerObject<T>(GameObject go) where T : class
        => (FindUp<T>(go) as Component)?.gameObject;

    /// <summary>Runs the handler on the nearest object at or above <paramref name="go"/> that has one; returns that object.</summary>
    internal static GameObject? ExecuteUp<T>(GameObject go, Action<T> call) where T : class
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (Execute(t.gameObject, call)) return t.gameObject;
        return null;
    }

    /// <summary>Runs the handler on every active component of <paramref name="go"/> that implements it.</summary>
    internal static bool Execute<T>(GameObject go, Action<T> call) where T : class
    {
        var any = false;
        foreach (var c in go.GetComponents<T>())
        {
            if (c is not Component { isActiveAndEnabled: true }) continue;
            any = true;
            try { call(c); }
            catch (Exception ex) { EngineRuntime.Report(ex); }
        }
        return any;
    }
}
