/*
 * Tests coroutines: iterators that a component starts and the scheduler resumes frame by frame.
 * StartCoroutine runs the body up to its first yield, and the yielded value decides when a later
 * Tick resumes it. The iterators append to _steps or count on a Counter, so the tests can compare
 * progress after each frame. The later tests cover how routines end: by finishing, by being
 * stopped, by throwing or through the destruction of their component.
 */
using System.Collections;
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests.Timing;

public sealed class RoutineTests : EngineTest
{
    private readonly List<string> _steps = new();

    private Counter Host() => new GameObject("host").AddComponent<Counter>();

    /// <summary>
    /// Shared script with one plain frame wait and one timed wait; each entry in _steps marks a
    /// resumption.
    /// </summary>
    private IEnumerator Sequence()
    {
        _steps.Add("start");
        yield return null;
        _steps.Add("frame");
        yield return new WaitForSeconds(1f);
        _steps.Add("after 1s");
    }

    [Fact]
    public void Routine_runs_to_its_first_yield_at_once_then_one_step_per_frame()
    {
        var co = Host().StartCoroutine(Sequence());
        Assert.Equal(["start"], _steps);

        Tick(0.1);
        Assert.Equal(["start", "frame"], _steps);
        // The one-second wait began in the frame at 0.1. This tick brings it to 0.5 s, too early;
        // the next one brings it to 1.1 s, so it ends there.
        Tick(0.5);
        Assert.Equal(2, _steps.Count);
        Tick(0.6);
        Assert.Equal(["start", "frame", "after 1s"], _steps);
        Assert.True(co.IsDone);
        // A finished routine must also leave the scheduler, not just report that it is done.
        Assert.Equal(0, Runtime.Scheduler.RunningRoutineCount);
    }

    [Fact]
    public void A_routine_started_during_update_resumes_from_yield_null_in_the_next_frame()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        var started = false;
        probe.OnUpdate = p =>
        {
            // Update runs again in the second frame; without this guard a second routine would add
            // another "start".
            if (started) return;
            started = true;
            p.StartCoroutine(Sequence());
        };
        // The routine starts in the middle of this frame, and its null wait must not be satisfied
        // by the rest of the same frame.
        Tick();
        Assert.Equal(["start"], _steps);
        Tick();
        Assert.Equal(["start", "frame"], _steps);
    }

    [Fact]
    public void Wait_until_checks_its_condition_each_frame()
    {
        var open = false;
        IEnumerator Gate()
        {
            yield return new WaitUntil(() => open);
            _steps.Add("through");
        }
        Host().StartCoroutine(Gate());
        // Three frames pass with the condition false; the routine stays parked at its first yield.
        Ticks(3);
        Assert.Empty(_steps);
        open = true;
        Tick();
        Assert.Equal(["through"], _steps);
    }

    [Fact]
    public void Nested_routines_finish_before_the_outer_one_goes_on()
    {
        var host = Host();
        IEnumerator Inner(string name)
        {
            _steps.Add(name + " in");
            yield return new WaitForSeconds(0.5f);
            _steps.Add(name + " out");
        }
        IEnumerator Outer()
        {
            // A bare enumerator is run as a nested routine, just like the started coroutine on the
            // next line.
            yield return Inner("enumerator");
            yield return host.StartCoroutine(Inner("routine"));
            _steps.Add("outer done");
        }
        host.StartCoroutine(Outer());
        Assert.Equal(["enumerator in"], _steps);

        // Each 0.5 s wait takes two frames of 0.3 s. The limit of ten frames makes a stuck routine
        // fail the comparison below instead of looping forever.
        for (var i = 0; i < 10 && !_steps.Contains("outer done"); i++) Tick(0.3);

        Assert.Equal(["enumerator in", "enumerator out", "routine in", "routine out", "outer done"], _steps);
    }

    [Fact]
    public void Stop_all_stops_only_the_components_own_routines()
    {
        var a = Host();
        var b = Host();
        a.StartCoroutine(a.CountFrames());
        b.StartCoroutine(b.CountFrames());
        Tick();
        // Both routines have made one step by now. Two more frames bring b to 3, while a stays at
        // 1.
        a.StopAllCoroutines();
        Ticks(2);
        Assert.Equal(1, a.RoutineSteps);
        Assert.Equal(3, b.RoutineSteps);
    }

    [Fact]
    public void A_throwing_routine_ends_and_is_reported_without_stopping_the_others()
    {
        var host = Host();
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        host.StartCoroutine(Faulty());
        host.StartCoroutine(host.CountFrames());
        // Faulty throws when the first frame resumes it. CountFrames, started after it, must still
        // step in that frame and the next, which gives 2.
        Ticks(2);
        Assert.Equal(2, host.RoutineSteps);
        Assert.Single(Exceptions);
        Assert.Equal(1, Runtime.Scheduler.RunningRoutineCount);
    }

    [Fact]
    public void Routines_cannot_start_on_an_inactive_object_and_stop_when_their_component_is_destroyed()
    {
        var host = Host();
        host.StartCoroutine(host.CountFrames());
        // Destroys the component and not its GameObject, so the routine's life is shown to hang on
        // the component.
        Component.Destroy(host);
        Tick();
        Assert.Equal(0, Runtime.Scheduler.RunningRoutineCount);

        var sleeping = new GameObject("s", active: false).AddComponent<Counter>();
        Assert.Throws<InvalidOperationException>(() => sleeping.StartCoroutine(sleeping.CountFrames()));
    }
}
