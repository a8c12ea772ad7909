/*
 * Tests delayed and repeating calls that a component requests by method name or delegate. Each
 * test requests calls on a Counter, moves the fake clock with Tick and compares the recorded calls
 * with those that were due. Due calls run inside a frame, so one long tick can make several run,
 * ordered by due time and then by request. Cancelling, destroying the object and throwing are
 * checked for their effect on the remaining calls.
 */
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests.Timing;

public sealed class DelayedCallTests : EngineTest
{
    private Counter NewCounter() => new GameObject("c").AddComponent<Counter>();

    [Fact]
    public void Calls_run_by_method_name_when_due_earliest_first_and_in_order_of_request_for_ties()
    {
        var c = NewCounter();
        // Requested out of due order on purpose: Ping at 0.2 must overtake Pong, while Pong and
        // Tock tie at 0.5 and keep their request order.
        c.Invoke("Pong", 0.5f);
        c.Invoke("Ping", 0.2f);
        c.Invoke("Tock", 0.5f);

        Tick(0.1);
        Assert.Empty(c.Calls);
        Assert.True(c.IsInvoking("Ping"));
        // The clock is now at 0.6, past all three due times, so a single frame has to sort them.
        Tick(0.5);

        Assert.Equal(["Ping", "Pong", "Tock"], c.Calls);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void A_call_with_no_delay_runs_in_the_next_frame()
    {
        var c = NewCounter();
        c.Invoke("Ping", 0f);
        // Even a zero delay does not run the method inside Invoke itself.
        Assert.Empty(c.Calls);
        Tick();
        Assert.Equal(["Ping"], c.Calls);
    }

    [Fact]
    public void Cancel_by_name_leaves_the_other_calls()
    {
        var c = NewCounter();
        c.Invoke("Ping", 0.1f);
        c.Invoke("Pong", 0.1f);
        // Both calls are due at the same time, so the name alone decides which one goes.
        c.CancelInvoke("Ping");

        Assert.False(c.IsInvoking("Ping"));
        Assert.True(c.IsInvoking("Pong"));
        Tick(0.2);
        Assert.Equal(["Pong"], c.Calls);
    }

    [Fact]
    public void Repeating_call_runs_at_each_interval_until_cancelled()
    {
        var c = NewCounter();
        c.InvokeRepeating("Tock", 1f, 0.5f);
        Tick(0.9);
        Assert.Empty(c.Calls);
        // Due times are 1.0, 1.5 and 2.0; the tick to 1.75 falls between two of them and adds
        // nothing, which gives three calls.
        Tick(0.1);  // 1.0
        Tick(0.5);  // 1.5
        Tick(0.25); // 1.75
        Tick(0.25); // 2.0
        Assert.Equal(3, c.Calls.Count);

        c.CancelInvoke();
        // Five seconds would cover ten more intervals if the call were still scheduled.
        Tick(5);
        Assert.Equal(3, c.Calls.Count);
    }

    [Fact]
    public void Methods_with_a_result_can_be_invoked_too()
    {
        var c = NewCounter();
        c.Invoke("WithResult", 0);
        Tick();
        Assert.Equal(["WithResult"], c.Calls);
    }

    [Fact]
    public void An_unknown_method_name_is_a_clear_error_at_once()
    {
        var c = NewCounter();
        // The name is looked up when the call is requested, so a typo fails here and not a second
        // later in some frame.
        var ex = Assert.Throws<MissingMethodException>(() => c.Invoke("NoSuchMethod", 1));
        Assert.Contains("NoSuchMethod", ex.Message);
    }

    [Fact]
    public void Calls_of_a_destroyed_component_never_run()
    {
        var c = NewCounter();
        c.Invoke("Ping", 1f);
        Component.Destroy(c.gameObject);
        Tick();
        Assert.False(c.IsInvoking("Ping"));
        // Moves past the due time of 1 s, to show that the call is gone and not merely late.
        Tick(2);
        Assert.Empty(c.Calls);
    }

    [Fact]
    public void A_call_destroyed_by_an_earlier_call_of_the_same_frame_does_not_run()
    {
        var victim = NewCounter();
        var killer = new GameObject("k").AddComponent<Killer>();
        killer.Victim = victim.gameObject;
        // Kill is due at 0.1 and Ping at 0.2, yet both fall in the one 0.5 s frame. Kill runs
        // first, so the scheduler must notice that the owner of the next due call is gone.
        killer.Invoke("Kill", 0.1f);
        victim.Invoke("Ping", 0.2f);

        Tick(0.5);

        Assert.Empty(victim.Calls);
    }

    [Fact]
    public void An_action_call_can_be_cancelled_by_its_method_name()
    {
        var c = NewCounter();
        // A delegate is tracked under its method's name, so the calls that take a name find it as
        // well.
        c.Invoke(c.Tock, 0.1f);
        Assert.True(c.IsInvoking(nameof(Counter.Tock)));
        c.CancelInvoke(nameof(Counter.Tock));
        Tick(1);
        Assert.Empty(c.Calls);
    }

    [Fact]
    public void A_throwing_call_is_reported_and_the_other_calls_still_run()
    {
        var c = NewCounter();
        var killer = new GameObject("k").AddComponent<Killer>();
        // Same due time as Ping but requested first, so the exception comes before Ping has run.
        killer.Invoke("Explode", 0.1f);
        c.Invoke("Ping", 0.1f);
        Tick(0.2);
        Assert.Equal(["Ping"], c.Calls);
        Assert.IsType<InvalidOperationException>(Assert.Single(Exceptions));
    }

    [Fact]
    public void Delays_keep_their_accuracy_after_a_long_session()
    {
        // Thirty days are 2,592,000 s, where neighbouring float values lie 0.25 s apart. A due
        // time kept as a float would lose the 0.02 s delay altogether.
        Clock.Advance(TimeSpan.FromDays(30));
        Tick();
        var c = NewCounter();
        c.Invoke("Ping", 0.02f);
        Tick(0.01);
        Assert.Empty(c.Calls);
        // 0.01 + 0.011 = 0.021 s, just past the delay of 0.02 s.
        Tick(0.011);
        Assert.Equal(["Ping"], c.Calls);
    }

    private sealed class Killer : Component
    {
        public GameObject? Victim { get; set; }

        private void Kill() => Destroy(Victim!);

        private void Explode() => throw new InvalidOperationException("exploded");
    }
}
