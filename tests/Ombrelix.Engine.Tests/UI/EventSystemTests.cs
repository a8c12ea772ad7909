/*
 * Drives EventSystem with simulated mouse, touch and key input and checks which callbacks come out
 * and in what order. A test builds a UiFixture, puts elements on its canvas with Target or
 * ControlFactory, feeds input and runs frames. The Probe on an element writes one word per
 * callback to its Log, which the test then compares. Input set directly on InputState is handled
 * only when a frame runs, so assertions on events come after a fixture helper that ticks or an
 * explicit Frame.
 */
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ombrelix.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Callbacks are appended in the order they arrive, so one list comparison checks both which
    /// events came and their sequence; an extra event fails it as surely as a missing one.
    /// </summary>
    private sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public List<string> Log { get; } = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        /// <summary>
        /// Keeps the vertical delta in the entry, so a scroll of (0, 1) reads "scroll 1" and a test
        /// can check the amount as well as the target.
        /// </summary>
        public void OnScroll(PointerEventData e) => Log.Add("scroll " + e.scrollDelta.Y);
    }

    /// <summary>
    /// Makes an element that pointers can hit: the Image is the graphic a raycast finds, and the
    /// Probe on the same object receives the events. The rect runs from (x, y) to (x + w, y + h);
    /// without a parent it lies on the fixture's canvas.
    /// </summary>
    private static Probe Target(UiFixture ui, string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var rt = ui.Box(name, x, y, w, h, parent);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Probe>();
    }

    [Fact]
    public void Down_and_up_on_the_same_element_is_a_click()
    {
        var ui = new UiFixture();
        var p = Target(ui, "A", 100, 100, 100, 50);

        // The point lies inside A, which covers 100–200 by 100–150. The pointer arrives and
        // presses in the same frame, so "enter" comes before "down".
        ui.Click(150, 120);

        Assert.Equal(new[] { "enter", "down", "up", "click" }, p.Log);
    }

    [Fact]
    public void Moving_beyond_the_threshold_drags_instead_of_clicking()
    {
        var ui = new UiFixture();
        // At 300 wide, A covers x 100–400 and holds the pointer through both moves, so no "exit"
        // mixes into the log.
        var p = Target(ui, "A", 100, 100, 300, 50);
        ui.Press(150, 120);
        ui.MoveMouse(155, 120);   // within the threshold
        // Now 40 px from the press at 150, where the move before was only 5 px away. This single
        // frame yields both "begin" and the first "drag".
        ui.MoveMouse(190, 120);
        ui.Release();

        // "up" comes before "end", and the drag has taken the place of the click.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "up", "end" }, p.Log);
    }

    [Fact]
    public void Releasing_over_another_element_is_no_click()
    {
        var ui = new UiFixture();
        var a = Target(ui, "A", 0, 0, 100, 100);
        var b = Target(ui, "B", 105, 0, 100, 100);
        // A ends at x 100 and B starts at 105, so 98 and 107 are each 2 px inside their element.
        // That lets a very short move change the element under the pointer.
        ui.Runtime.Input.SetMousePosition(new Vector2(98, 50));
        ui.Input.SetMouseButton(0, true);
        ui.Frame();
        ui.MoveMouse(107, 50); // 9 px: no drag, but another element
        ui.Release();

        Assert.DoesNotContain("click", a.Log);
        Assert.DoesNotContain("click", b.Log);
        // The release goes to the element that took the press, although the mouse is over B by
        // then.
        Assert.Contains("up", a.Log);
    }

    [Fact]
    public void Hover_enters_and_exits_as_the_mouse_moves()
    {
        var ui = new UiFixture();
        var outer = Target(ui, "Outer", 0, 0, 200, 200);
        var inner = Target(ui, "Inner", 50, 50, 50, 50, outer.transform);
        inner.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(50, 50), new Vector2(50, 50));

        // The three points lie in Outer only, in both elements, and in neither. Over the whole
        // path each element gets one enter and one exit, so Outer must not be entered again on
        // account of its child.
        ui.MoveMouse(10, 10);
        ui.MoveMouse(60, 60);
        ui.MoveMouse(500, 500);

        Assert.Equal(new[] { "enter", "exit" }, outer.Log);
        Assert.Equal(new[] { "enter", "exit" }, inner.Log);
    }

    [Fact]
    public void Raycasts_list_the_top_most_first_and_honour_groups_and_targets()
    {
        var ui = new UiFixture();
        var back = Target(ui, "Back", 0, 0, 200, 200);
        var front = Target(ui, "Front", 0, 0, 100, 100);
        var top = ControlFactory.Canvas("Popup", sortingOrder: 10);
        // The panel covers 50–150 on both axes, so (60, 60) lies in it as well as in Front and
        // Back.
        var popup = ui.Box("Popup panel", 50, 50, 100, 100, top.transform);
        popup.gameObject.AddComponent<Image>();
        ui.Frame();

        // The canvas with sorting order 10 comes first. Front precedes Back because it was added
        // later under the same parent.
        Assert.Equal(new[] { "Popup panel", "Front", "Back" }, EventSystem.current.RaycastAll(new Vector2(60, 60)).Select(r => r.gameObject.name));

        // With the group no longer blocking and Front no longer a target, Back is the only hit
        // left. No frame runs between these changes and the raycast, so it has to read the current
        // state.
        popup.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        front.GetComponent<Image>()!.raycastTarget = false;
        Assert.Equal("Back", EventSystem.current.RaycastTop(new Vector2(60, 60))?.name);

        back.gameObject.SetActive(false);
        Assert.False(EventSystem.current.IsPointerOverUI(new Vector2(60, 60)));
    }

    [Fact]
    public void Pointer_over_ui_covers_hover_and_a_press_that_left_the_element()
    {
        var ui = new UiFixture();
        Target(ui, "A", 0, 0, 100, 100);
        ui.MoveMouse(300, 300);
        Assert.False(EventSystem.current.IsPointerOverUI());

        // The press begins inside A, and the next move takes the mouse to the point that counted
        // as free of UI just above.
        ui.Press(50, 50);
        ui.MoveMouse(300, 300);
        Assert.True(EventSystem.current.IsPointerOverUI()); // still pressed from the UI
        ui.Release();
        Assert.False(EventSystem.current.IsPointerOverUI());
    }

    [Fact]
    public void Touches_are_pointers_and_scroll_goes_to_the_element_under_the_mouse()
    {
        var ui = new UiFixture();
        var a = Target(ui, "A", 0, 0, 100, 100);
        var b = Target(ui, "B", 200, 0, 100, 100);
        // Both fingers go down in one frame and are lifted in another, so each needs press state
        // of its own for both elements to get a click.
        ui.Input.SetFinger(0, new Vector2(50, 50));
        ui.Input.SetFinger(1, new Vector2(250, 50));
        ui.Frame();
        ui.Input.LiftFinger(0);
        ui.Input.LiftFinger(1);
        ui.Frame();
        Assert.Contains("click", a.Log);
        Assert.Contains("click", b.Log);

        // Position and scroll are set before the same frame, so the scroll must be routed by the
        // new position, which is in B.
        ui.Input.SetMousePosition(new Vector2(250, 50));
        ui.Input.AddScroll(new Vector2(0, 1));
        ui.Frame();
        Assert.Contains("scroll 1", b.Log);
        Assert.DoesNotContain(a.Log, l => l.StartsWith("scroll"));
    }

    [Fact]
    public void Tab_moves_focus_through_interactable_selectables_and_return_submits()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var one = ControlFactory.Button(ui.Root, "One", () => clicks.Add("one"));
        var two = ControlFactory.Button(ui.Root, "Two", () => clicks.Add("two"));
        var off = ControlFactory.Button(ui.Root, "Off", () => clicks.Add("off"));
        off.interactable = false;
        ui.Frame();

        ui.Key(KeyCode.Tab);
        Assert.Same(one.gameObject, EventSystem.current.currentSelectedGameObject);
        ui.Key(KeyCode.Tab);
        Assert.Same(two.gameObject, EventSystem.current.currentSelectedGameObject);
        ui.Key(KeyCode.Tab); // skips the disabled button
        Assert.Same(one.gameObject, EventSystem.current.currentSelectedGameObject);
        // Key runs two frames, yet the handler must fire once: the list holds a single "one".
        ui.Key(KeyCode.Return);

        Assert.Equal(new[] { "one" }, clicks);
    }

    [Fact]
    public void The_control_with_the_keyboard_focus_is_drawn_with_a_ring_and_gives_its_own_border_back_after()
    {
        var ui = new UiFixture();
        var one = ControlFactory.Button(ui.Root, "One", null);
        var two = ControlFactory.Button(ui.Root, "Two", null);
        ((RectTransform)two.transform).anchoredPosition = new Vector2(0, -60);
        var twoImage = (Image)two.targetGraphic!;
        // Two gets a border unlike the focus ring, so the last assertion can tell that exactly
        // these values came back.
        twoImage.borderColor = Color.black;
        twoImage.borderWidth = 1;
        ui.Frame();
        // Builds a new draw list at each call and keeps the rects that have the ring's colour and
        // at least its width. Two's own black border of width 1 doesn't count.
        List<DrawRect> Rings() => ui.Draw().Commands.OfType<DrawRect>().Where(r => r.Border == ControlDefaults.FocusRing && r.BorderWidth >= Selectable.FocusRingWidth).ToList();
        Assert.Empty(Rings());

        ui.Key(KeyCode.Tab);
        var ring = Assert.Single(Rings());
        // The ring is matched to its button by vertical centre, to one decimal place. This works
        // because Two was moved 60 units down; at the same place the two buttons could not be told
        // apart.
        Assert.Equal(((RectTransform)one.transform).GetScreenRect().center.Y, ring.Rect.center.Y, 1);
        ui.Key(KeyCode.Tab);
        ring = Assert.Single(Rings());
        Assert.Equal(((RectTransform)two.transform).GetScreenRect().center.Y, ring.Rect.center.Y, 1);
        Assert.False(one.ShowsFocusRing);

        // Focus gone: the button's own border is back.
        EventSystem.current.SetSelectedGameObject(null);
        ui.Frame();
        Assert.Empty(Rings());
        Assert.Equal((Color.black, 1f), (twoImage.borderColor, twoImage.borderWidth));
    }

    [Fact]
    public void As_a_touch_screen_the_mouse_is_finger_zero_and_fingers_tap_and_drag()
    {
        var ui = new UiFixture();
        var a = Target(ui, "A", 100, 100, 300, 50);
        ui.Input.MouseActsAsTouch = true;

        ui.MoveMouse(150, 120);                 // no press: a finger that is not down is nowhere
        Assert.Empty(a.Log);
        Assert.False(EventSystem.current.IsPointerOverUI(InputState.MouseFingerId));

        // Press and release both happen before the frame, so neither may be lost. The log ends
        // with "exit" because a lifted finger is no longer over anything.
        ui.Input.SetMouseButton(0, true);       // a tap inside one frame
        ui.Input.SetMouseButton(0, false);
        ui.Frame();
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, a.Log);

        a.Log.Clear();
        // Three positions reach one frame: the finger lands at 150 and ends at 200, 50 px on. They
        // give one "begin" and one "drag", not a "drag" per position.
        ui.Input.SetFinger(3, new Vector2(150, 120));
        ui.Input.SetFinger(3, new Vector2(170, 120));
        ui.Input.SetFinger(3, new Vector2(200, 120));
        ui.Frame();
        Assert.True(EventSystem.current.IsPointerOverUI(3));
        ui.Input.LiftFinger(3);
        ui.Frame();
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "up", "end", "exit" }, a.Log);
        // A lifted finger's pointer is dropped, so looking up its id gives null.
        Assert.Null(EventSystem.current.GetPointer(3));
    }
}
