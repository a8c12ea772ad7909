/*
 * Pins down when components get their callbacks as objects are created, activated, disabled and
 * destroyed, and what happens when a callback throws. Probe components write "name:Callback"
 * entries to one shared journal, and the tests compare that list after running frames with Tick or
 * Ticks. Awake and OnEnable run inside the call that adds or activates, while Start waits for a
 * frame. Destruction is completed at the end of a frame, so tests tick once more before they check
 * that something is gone.
 */
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>
    /// The list is static and shared by all probes, which is what makes the order between different
    /// objects visible.
    /// </summary>
    private static List<string> Journal => Probe.Journal;

    [Fact]
    public void Callbacks_run_in_lifecycle_order_across_frames()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(["a:Awake", "a:OnEnable"], Journal);

        Tick();
        Tick();
        go.SetActive(false);
        // The object is already inactive, so the last frame adds no updates and no second
        // OnDisable, only OnDestroy.
        Component.Destroy(go);
        Tick();

        Assert.Equal(
            ["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"],
            Journal);
        Assert.False(go.IsAlive);
    }

    /// <summary>
    /// An inactive parent holds back even Awake of its child. SetActive then runs Awake and
    /// OnEnable at once, before any frame.
    /// </summary>
    [Fact]
    public void Object_created_inactive_wakes_only_when_activated()
    {
        var parent = new GameObject("parent", active: false);
        var child = new GameObject("child", parent.transform);
        child.AddComponent<Probe>();
        Tick();
        Assert.Empty(Journal);

        parent.SetActive(true);
        Assert.Equal(["child:Awake", "child:OnEnable"], Journal);
        Tick();
        Assert.Equal(["child:Awake", "child:OnEnable", "child:Start", "child:Update", "child:LateUpdate"], Journal);
    }

    [Fact]
    public void Component_added_during_update_starts_in_the_next_frame()
    {
        var host = new GameObject("host");
        var other = new GameObject("late");
        var added = false;
        // The flag limits this to one added probe; without it the second frame would add another
        // and change the journal.
        host.AddComponent<Probe>().OnUpdate = _ =>
        {
            if (added) return;
            added = true;
            other.AddComponent<Probe>();
        };
        Journal.Clear();

        Tick();
        // The late probe wakes in the middle of the host's Update, yet gets no Start, Update or
        // LateUpdate in this frame. In the next one its Start precedes every Update.
        Assert.Equal(["host:Start", "host:Update", "late:Awake", "late:OnEnable", "host:LateUpdate"], Journal);

        Journal.Clear();
        Tick();
        Assert.Equal(["late:Start", "host:Update", "late:Update", "host:LateUpdate", "late:LateUpdate"], Journal);
    }

    [Fact]
    public void Disabled_component_starts_when_enabled_and_gets_no_updates_meanwhile()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        // Disabling before the first frame postpones Start, not Awake. Enabling later runs
        // OnEnable a second time, and Start follows in the next frame.
        probe.enabled = false;
        Tick();
        Assert.Equal(["p:Awake", "p:OnEnable", "p:OnDisable"], Journal);

        Journal.Clear();
        probe.enabled = true;
        Tick();
        Assert.Equal(["p:OnEnable", "p:Start", "p:Update", "p:LateUpdate"], Journal);
    }

    [Fact]
    public void Destroyed_object_is_removed_at_the_end_of_the_frame_and_gets_no_more_updates()
    {
        var armed = false;
        var killer = new GameObject("killer");
        var victim = new GameObject("victim");
        var child = new GameObject("child", victim.transform);
        // The killer is created first and updates before the victim, so neither victim nor child
        // may update in the frame of the kill. The unarmed first frame lets them start normally.
        killer.AddComponent<Probe>().OnUpdate = _ => { if (armed) Component.Destroy(victim); };
        victim.AddComponent<Probe>();
        child.AddComponent<Probe>();
        Tick();
        Journal.Clear();
        armed = true;

        Tick();

        // Removal comes after LateUpdate and works from the child up to its parent.
        Assert.Equal(["killer:Update", "killer:LateUpdate", "child:OnDisable", "child:OnDestroy", "victim:OnDisable", "victim:OnDestroy"], Journal);
        Assert.False(victim.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Null(Runtime.Scenes.FindObject("victim"));
        Assert.Null(Runtime.Scenes.FindObject("child"));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_the_other_components()
    {
        var go = new GameObject("go");
        var doomed = go.AddComponent<Probe>();
        var kept = go.AddComponent<Counter>();
        Tick();

        Component.Destroy(doomed);
        Assert.Same(doomed, go.GetComponent<Probe>()); // until the frame ends
        Tick();

        Assert.True(go.IsAlive);
        Assert.Null(go.GetComponent<Probe>());
        Assert.Same(kept, go.GetComponent<Counter>());
        Assert.Contains("go:OnDestroy", Journal);
        var before = kept.Updates;
        Tick();
        Assert.Equal(before + 1, kept.Updates);
        // A transform can't be destroyed on its own; the call itself throws.
        Assert.Throws<InvalidOperationException>(() => Component.Destroy(go.transform));
    }

    [Fact]
    public void An_exception_in_one_component_does_not_stop_the_others()
    {
        new GameObject("bad").AddComponent<Thrower>();
        var good = new GameObject("good").AddComponent<Counter>();

        Ticks(3);

        Assert.Equal(3, good.Updates);
        // One exception per frame shows that a component which threw is still called in later
        // frames.
        Assert.Equal(3, Exceptions.Count);
        // Logged with its stack, so the line names where it was thrown.
        Assert.Contains(Captured.Lines, l => l.level == LogLevel.Error && l.message.Contains("boom in Update") && l.message.Contains("Thrower.Update()"));
    }

    [Fact]
    public void Exception_in_awake_is_reported_and_the_component_is_still_added()
    {
        var go = new GameObject("go");
        var c = go.AddComponent<ThrowsInAwake>();
        Assert.Same(c, go.GetComponent<ThrowsInAwake>());
        Assert.Single(Exceptions);
    }

    [Fact]
    public void Deactivating_an_object_stops_its_routines_and_they_do_not_resume()
    {
        var counter = new GameObject("c").AddComponent<Counter>();
        counter.StartCoroutine(counter.CountFrames());
        Ticks(2);
        Assert.Equal(2, counter.RoutineSteps);

        // Deactivating drops the routine from the scheduler at once, so the count is 0 without
        // another frame. Activating again doesn't bring it back, and the step count stays at 2.
        counter.gameObject.SetActive(false);
        Assert.Equal(0, Runtime.Scheduler.RunningRoutineCount);
        counter.gameObject.SetActive(true);
        Ticks(2);
        Assert.Equal(2, counter.RoutineSteps);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom in Update");
    }

    /// <summary>
    /// Throws while AddComponent is still running, so the test shows that the exception doesn't
    /// reach the caller.
    /// </summary>
    private sealed class ThrowsInAwake : Component
    {
        protected internal override void Awake() => throw new InvalidOperationException("boom in Awake");
    }
}
