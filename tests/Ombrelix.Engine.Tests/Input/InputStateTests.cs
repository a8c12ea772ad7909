/*
 * Checks how raw input events, fed between or during frames, turn into the per-frame state that
 * game code polls and into an ordered event list. Tests feed events through Feed and then call
 * Frame, which runs one tick and makes the assertions inside a component's Update. What is fed
 * becomes visible in the next frame, where edges, typed text and scroll last for that frame only.
 * Held keys, fingers and the composition carry over until something changes them.
 */
using System.Numerics;
using Ombrelix.Engine;
using EngineInput = Ombrelix.Engine.Input;

namespace Ombrelix.Engine.Tests.Input;

public sealed class InputStateTests : EngineTest
{
    private readonly Sampler _sampler;

    /// <summary>
    /// The base constructor runs first, so the sampler can be created here, before a test feeds
    /// anything.
    /// </summary>
    public InputStateTests() => _sampler = new GameObject("sampler").AddComponent<Sampler>();

    private InputState Feed => Runtime.Input;

    /// <summary>Runs a frame and the checks inside it, where the per-frame input is visible.</summary>
    private void Frame(Action checks)
    {
        // Guards against a silent pass: if the sampler's Update were never called, no assertion
        // would run and the test would look fine.
        var ran = false;
        _sampler.Checks = () => { ran = true; checks(); };
        Tick();
        // Cleared so that a later plain Tick doesn't repeat old checks against new state.
        _sampler.Checks = null;
        Assert.True(ran, "the checks did not run inside the frame");
        // The engine catches exceptions thrown in Update, failed assertions among them, so they
        // are collected and have to be thrown again here. ExceptionDispatchInfo keeps the stack of
        // the line that failed.
        if (Exceptions.Count > 0) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(Exceptions[0]).Throw();
    }

    private sealed class Sampler : Component
    {
        public Action? Checks { get; set; }
        protected internal override void Update() => Checks?.Invoke();
    }

    [Fact]
    public void Key_edges_last_one_frame_and_the_held_state_stays()
    {
        // A press gives one frame of GetKeyDown, while GetKey stays true until the frame that
        // reports the release.
        Feed.PressKey(KeyCode.A);
        Frame(() =>
        {
            Assert.True(EngineInput.GetKeyDown(KeyCode.A));
            Assert.True(EngineInput.GetKey(KeyCode.A));
            Assert.True(EngineInput.anyKeyDown);
        });

        Frame(() =>
        {
            Assert.False(EngineInput.GetKeyDown(KeyCode.A));
            Assert.True(EngineInput.GetKey(KeyCode.A));
        });

        Feed.ReleaseKey(KeyCode.A);
        Frame(() =>
        {
            Assert.True(EngineInput.GetKeyUp(KeyCode.A));
            Assert.False(EngineInput.GetKey(KeyCode.A));
        });
        Frame(() =>
        {
            Assert.False(EngineInput.GetKeyUp(KeyCode.A));
        });
    }

    [Fact]
    public void A_press_and_release_between_two_frames_shows_as_down_then_up_in_the_next_frame()
    {
        // Each button or key shows at most one edge per frame. The press takes the first frame and
        // the release is held back for the second, so a click shorter than a frame isn't lost.
        Feed.SetMouseButton(0, true);
        Feed.SetMouseButton(0, false);
        Feed.TapKey(KeyCode.Space);

        Frame(() =>
        {
            Assert.True(EngineInput.GetMouseButtonDown(0));
            Assert.True(EngineInput.GetMouseButton(0));
            Assert.False(EngineInput.GetMouseButtonUp(0));
            Assert.True(EngineInput.GetKeyDown(KeyCode.Space));
        });

        Frame(() =>
        {
            Assert.True(EngineInput.GetMouseButtonUp(0));
            Assert.False(EngineInput.GetMouseButton(0));
            Assert.True(EngineInput.GetKeyUp(KeyCode.Space));
        });

        Frame(() =>
        {
            Assert.False(EngineInput.GetMouseButtonUp(0));
        });
    }

    [Fact]
    public void Events_fed_during_a_frame_are_seen_only_from_the_next_frame()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        // Starts as true so that the assertion fails if the callback never reaches its last line.
        var seenInSameFrame = true;
        probe.OnUpdate = _ =>
        {
            // The first tick has frame count 1, and the press is fed in that frame only.
            if (Time.frameCount != 1) return;
            Feed.PressKey(KeyCode.B);
            seenInSameFrame = EngineInput.GetKey(KeyCode.B);
        };
        Tick();
        Assert.False(seenInSameFrame);
        probe.OnUpdate = null;
        Frame(() => Assert.True(EngineInput.GetKeyDown(KeyCode.B)));
    }

    [Fact]
    public void Touch_phases_follow_a_finger_from_began_to_ended()
    {
        Feed.SetFinger(3, new Vector2(10, 10));
        Frame(() =>
        {
            Assert.Equal(new Touch(3, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began), EngineInput.GetTouch(0));
        });

        Frame(() =>
        {
            Assert.Equal(TouchPhase.Stationary, EngineInput.GetTouch(0).phase);
        });

        Feed.SetFinger(3, new Vector2(12, 9));
        // Several moves between frames merge into one. The delta runs from the position of the
        // last frame, (10, 10), to the newest, (15, 8), which is (5, -2).
        Feed.SetFinger(3, new Vector2(15, 8));
        Frame(() =>
        {
            Assert.Equal(new Touch(3, new Vector2(15, 8), new Vector2(5, -2), TouchPhase.Moved), EngineInput.GetTouch(0));
        });

        Feed.LiftFinger(3);
        Frame(() =>
        {
            // An ended touch keeps its last position with a zero delta for one frame, and then
            // leaves the list.
            Assert.Equal(new Touch(3, new Vector2(15, 8), Vector2.Zero, TouchPhase.Ended), EngineInput.GetTouch(0));
        });

        Frame(() =>
        {
            Assert.Equal(0, EngineInput.touchCount);
        });
    }

    [Fact]
    public void A_quick_tap_is_not_lost_and_two_fingers_are_reported_in_id_order()
    {
        Feed.SetFinger(2, new Vector2(5, 5));
        // Lifted before any frame saw it, finger 2 still reports Began first and Ended one frame
        // later. It was fed before finger 1 but is listed after it, as order goes by id.
        Feed.LiftFinger(2);
        Feed.SetFinger(1, new Vector2(1, 1));

        Frame(() =>
        {
            Assert.Equal([(1, TouchPhase.Began), (2, TouchPhase.Began)], EngineInput.touches.Select(t => (t.fingerId, t.phase)));
        });
        Frame(() =>
        {
            Assert.Equal([(1, TouchPhase.Stationary), (2, TouchPhase.Ended)], EngineInput.touches.Select(t => (t.fingerId, t.phase)));
        });
    }

    [Fact]
    public void The_mouse_acts_as_finger_zero_when_asked()
    {
        // With this switch on, button 0 plays finger 0. Moving the mouse with the button up makes
        // no touch.
        Feed.MouseActsAsTouch = true;
        Feed.SetMousePosition(new Vector2(100, 50));
        Frame(() =>
        {
            Assert.Equal(0, EngineInput.touchCount);
        });

        Feed.SetMouseButton(0, true);
        Frame(() =>
        {
            Assert.Equal(new Touch(0, new Vector2(100, 50), Vector2.Zero, TouchPhase.Began), EngineInput.GetTouch(0));
        });

        Feed.SetMousePosition(new Vector2(110, 40));
        Frame(() =>
        {
            Assert.Equal(new Touch(0, new Vector2(110, 40), new Vector2(10, -10), TouchPhase.Moved), EngineInput.GetTouch(0));
        });

        Feed.SetMouseButton(0, false);
        Frame(() =>
        {
            Assert.Equal(TouchPhase.Ended, EngineInput.GetTouch(0).phase);
        });
        Frame(() =>
        {
            Assert.Equal(0, EngineInput.touchCount);
        });
    }

    [Fact]
    public void Text_lasts_one_frame_and_the_composition_stays_until_changed()
    {
        Feed.AddText("あ");
        Feed.AddText("b");
        // The composition is a state that is replaced as a whole, whereas added text is appended,
        // here to "あb", and emptied after one frame.
        Feed.SetComposition("にほ");
        Frame(() =>
        {
            Assert.Equal("あb", EngineInput.inputString);
            Assert.Equal("にほ", EngineInput.compositionString);
        });

        Frame(() =>
        {
            Assert.Equal("", EngineInput.inputString);
            Assert.Equal("にほ", EngineInput.compositionString);
        });

        // Committing text takes two calls: the composition is cleared and the final text added,
        // and both show in the same frame.
        Feed.SetComposition("");
        Feed.AddText("日本");
        Frame(() =>
        {
            Assert.Equal("日本", EngineInput.inputString);
            Assert.Equal("", EngineInput.compositionString);
        });
    }

    [Fact]
    public void Scroll_adds_up_between_frames_and_clears_after_one()
    {
        Feed.AddScroll(new Vector2(0, 1));
        // Steps add up, so 1 and 2 read as 3 in one frame and as zero in the next.
        Feed.AddScroll(new Vector2(0, 2));
        Frame(() =>
        {
            Assert.Equal(new Vector2(0, 3), EngineInput.mouseScrollDelta);
        });
        Frame(() =>
        {
            Assert.Equal(Vector2.Zero, EngineInput.mouseScrollDelta);
        });
    }

    [Fact]
    public void Release_all_lets_go_of_everything_held()
    {
        Feed.PressKey(KeyCode.LeftShift);
        Feed.SetMouseButton(1, true);
        Feed.SetFinger(4, Vector2.One);
        // This frame turns the presses into held state, so that the releases below are seen as
        // edges in the following frame.
        Tick();

        Feed.ReleaseAll();
        Frame(() =>
        {
            Assert.True(EngineInput.GetKeyUp(KeyCode.LeftShift));
            Assert.True(EngineInput.GetMouseButtonUp(1));
            Assert.Equal(TouchPhase.Ended, EngineInput.GetTouch(0).phase);
        });
    }

    [Fact]
    public void The_frame_lists_its_events_in_order_with_the_modifiers_held_at_each()
    {
        Feed.SetMousePosition(new Vector2(1, 1));
        Feed.SetMousePosition(new Vector2(5, 5));
        Feed.SetMouseButton(0, true);
        // The button is already down, so this repeat must not produce a second PointerDown.
        Feed.SetMouseButton(0, true);
        Feed.PressKey(KeyCode.LeftControl);
        Feed.TapKey(KeyCode.A);
        Feed.ReleaseKey(KeyCode.LeftControl);
        Feed.AddText("d");
        Feed.AddText("e");
        Feed.SetMouseButton(0, false);
        // The composition is empty already, so this call leaves no event; only the change to "あ"
        // does.
        Feed.SetComposition("");
        Feed.SetComposition("あ");

        Frame(() =>
        {
            var events = Runtime.Input.Events.Select(e => (e.Kind, e.Modifiers, e.Key, e.Text, e.Position)).ToList();
            // Twelve calls, one of them a tap, give nine events. The two moves merge into the last
            // position and the two texts into "de". Modifiers are those held after the event:
            // pressing Control already counts it, releasing it no longer does, and the tap of A
            // between them carries it both times. Pointer events have a position, the others zero.
            Assert.Equal(
            [
                (InputEventKind.PointerMove, KeyModifiers.None, KeyCode.None, "", new Vector2(5, 5)),
                (InputEventKind.PointerDown, KeyModifiers.None, KeyCode.None, "", new Vector2(5, 5)),
                (InputEventKind.KeyDown, KeyModifiers.Control, KeyCode.LeftControl, "", Vector2.Zero),
                (InputEventKind.KeyDown, KeyModifiers.Control, KeyCode.A, "", Vector2.Zero),
                (InputEventKind.KeyUp, KeyModifiers.Control, KeyCode.A, "", Vector2.Zero),
                (InputEventKind.KeyUp, KeyModifiers.None, KeyCode.LeftControl, "", Vector2.Zero),
                (InputEventKind.Text, KeyModifiers.None, KeyCode.None, "de", Vector2.Zero),
                (InputEventKind.PointerUp, KeyModifiers.None, KeyCode.None, "", new Vector2(5, 5)),
                (InputEventKind.Composition, KeyModifiers.None, KeyCode.None, "あ", Vector2.Zero),
            ], events);
            // The polled view still shows one edge per frame: the key went down and its release waits.
            Assert.True(EngineInput.GetKeyDown(KeyCode.A));
            Assert.True(EngineInput.GetMouseButtonDown(0));
        });

        Frame(() =>
        {
            // The releases held back for polling show up now, but they were already listed in the
            // previous frame and aren't listed again.
            Assert.Empty(Runtime.Input.Events);
            Assert.True(EngineInput.GetKeyUp(KeyCode.A));
            Assert.True(EngineInput.GetMouseButtonUp(0));
        });
    }
}
