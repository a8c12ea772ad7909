/*
 * Tests work handed to a background thread whose outcome returns to the main thread. A test queues
 * the work, then ticks frames until nothing is pending, since the callbacks run inside a frame.
 * Either the result callback or the failure callback is then checked, along with the reported
 * exceptions.
 */
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests.Timing;

public sealed class BackgroundWorkTests : EngineTest
{
    /// <summary>Ticks until every background completion has run on the main thread.</summary>
    private void TickUntilSettled()
    {
        // Real time, not the fake clock: the work runs on a real thread that the fake clock does
        // not drive.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (Runtime.MainThread.BackgroundPending > 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the background work did not complete");
            // Sleeps until a completion is posted or 50 ms pass, so the loop neither spins nor
            // misses the deadline check.
            Runtime.MainThread.WaitForPosted(TimeSpan.FromMilliseconds(50));
            Tick();
        }
    }

    [Fact]
    public void Work_runs_off_the_main_thread_and_its_result_arrives_on_the_main_thread_at_a_later_frame()
    {
        var main = Environment.CurrentManagedThreadId;
        int? workerThread = null, doneThread = null;
        var result = 0;
        Runtime.MainThread.RunInBackground(
            () => { workerThread = Environment.CurrentManagedThreadId; return 42; },
            r => { result = r; doneThread = Environment.CurrentManagedThreadId; },
            _ => Assert.Fail("no failure expected"));
        // Still 0 even if the work has already finished, because no frame has run to deliver it.
        Assert.Equal(0, result);

        TickUntilSettled();
        Assert.Equal(42, result);
        Assert.NotEqual(main, workerThread);
        Assert.Equal(main, doneThread);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void Work_that_throws_is_reported_with_its_stack_and_ends_in_the_failure_callback_instead_of_the_result()
    {
        Exception? failed = null;
        var doneCalled = false;
        Runtime.MainThread.RunInBackground<int>(
            () => throw new InvalidDataException("bad grid"),
            _ => doneCalled = true,
            ex => failed = ex);

        TickUntilSettled();
        Assert.False(doneCalled);
        Assert.IsType<InvalidDataException>(failed);
        Assert.Same(failed, Assert.Single(Exceptions));
        // The throwing lambda's stack frame carries the name of this test method, so finding that
        // name shows that the stack was logged too.
        Assert.Contains(Captured.Lines, l => l.level == LogLevel.Error && l.message.Contains("bad grid") && l.message.Contains(nameof(Work_that_throws_is_reported_with_its_stack_and_ends_in_the_failure_callback_instead_of_the_result)));
        Assert.Equal(0, Runtime.MainThread.BackgroundPending);
    }
}
