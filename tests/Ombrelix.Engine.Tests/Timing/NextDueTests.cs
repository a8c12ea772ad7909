/*
 * Checks the time the scheduler reports as its next need: null with nothing pending, otherwise the
 * earliest delayed call or timed wait. Entries are added and then run off by ticking, with the
 * expected minimum checked after each step.
 */
using System.Collections;
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests.Timing;

/// <summary>The earliest frame the delayed calls and routines need, which a resting host must not sleep past.</summary>
public sealed class NextDueTests : EngineTest
{
    private Counter Host() => new GameObject("host").AddComponent<Counter>();

    private static IEnumerator Wait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    private static IEnumerator Awaits(Coroutine other)
    {
        yield return other;
    }

    [Fact]
    public void Is_the_earliest_call_or_timed_wait_and_now_for_a_routine_that_needs_every_frame()
    {
        Tick(1);
        var now = Runtime.Clock.TimeAsDouble;
        Assert.Null(Runtime.Scheduler.NextDue);

        var host = Host();
        host.Invoke(() => { }, 10f);
        Assert.Equal(now + 10, Runtime.Scheduler.NextDue!.Value, 3);
        var waiting = host.StartCoroutine(Wait(4f));
        // Waiting on another routine adds no due time of its own, so the answer stays at 4 s.
        host.StartCoroutine(Awaits(waiting));
        Assert.Equal(now + 4, Runtime.Scheduler.NextDue!.Value, 3);
        host.InvokeRepeating(nameof(Counter.Tock), 2.5f, 60f);
        Assert.Equal(now + 2.5, Runtime.Scheduler.NextDue!.Value, 3);

        // A repeating call is due again a period after it ran.
        Tick(2.6);
        // The repeating call ran at 2.5 s and is next due about 60 s later, so the 4 s wait leads
        // again.
        Assert.Equal(now + 4, Runtime.Scheduler.NextDue!.Value, 3);
        Tick(1.5);
        Assert.True(waiting.IsDone);
        Assert.Equal(now + 10, Runtime.Scheduler.NextDue!.Value, 3);

        host.StartCoroutine(host.CountFrames());
        // A routine that needs each frame makes the answer the current time, so the host cannot
        // rest.
        Assert.Equal(Runtime.Clock.TimeAsDouble, Runtime.Scheduler.NextDue);
    }
}
