using Microsoft.Extensions.Time.Testing;
using Ombrelix.Engine;

namespace Ombrelix.TestSupport;

/// <summary>
/// A fresh engine runtime on a fake clock, current for the test that made it. The clock moves only when the test
/// says so: <see cref="Tick"/> advances it by a frame and runs one, <see cref="TickUntil"/> runs frames until a
/// condition holds.
/// </summary>
public sealed class TestRuntime
{
    /// <summary>Where the fake clock starts unless told otherwise.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 6, 1, 0, 0, 0, TimeSpan.Zero);

    public TestRuntime(DateTimeOffset? start = null)
    {
        Clock = new FakeTimeProvider(start ?? DefaultStart);
        Runtime = EngineRuntime.Create(Clock);
    }

    public FakeTimeProvider Clock { get; }

    public EngineRuntime Runtime { get; }

    /// <summary>Advances the fake clock by <paramref name="seconds"/>, then runs one frame.</summary>
    public void Tick(double seconds = 1.0 / 60)
    {
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Runtime.Tick();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void Ticks(int frames, double seconds = 1.0 / 60)
    {
        for (var i = 0; i < frames; i++) Tick(seconds);
    }

    /// <summary>Moves the fake clock on by <paramref name="seconds"/> in frames of <paramref name="frame"/> (the last one shorter).</summary>
    public void Advance(double seconds, double frame = 0.1)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += frame) Tick(Math.Min(frame, seconds - t));
    }

    /// <summary>
    /// Runs frames of <paramref name="step"/> seconds until <paramref name="done"/> holds; fails after
    /// <paramref name="realSeconds"/> of real time.
    /// <para>Without a <paramref name="fakeBudget"/> the wait is for work of other threads (a real server's reply, a
    /// decode): each frame first gives it up to 50 ms to arrive, so the fake clock never races ahead of a reply.</para>
    /// <para>With a <paramref name="fakeBudget"/> the wait is for the fake clock (a time-out, a timer): frames follow
    /// each other at once for up to that many seconds of fake time, so a fifteen-second time-out costs frames, not
    /// fifteen real seconds. Past the budget the frames go at the pace above again, so that a timer that a busy
    /// thread pool started late still fires.</para>
    /// </summary>
    public void TickUntil(Func<bool> done, string what, double step = 1.0 / 60, double? fakeBudget = null, double realSeconds = 60)
    {
        var started = Clock.GetUtcNow();
        var real = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (real.Elapsed.TotalSeconds > realSeconds)
                throw new TimeoutException($"Still waiting for {what} after {realSeconds} s ({(Clock.GetUtcNow() - started).TotalSeconds:0.#} s of the fake clock).");
            var fast = fakeBudget is { } budget && (Clock.GetUtcNow() - started).TotalSeconds < budget;
            Runtime.MainThread.WaitForPosted(TimeSpan.FromMilliseconds(fast ? 1 : 50));
            Tick(step);
        }
    }
}
