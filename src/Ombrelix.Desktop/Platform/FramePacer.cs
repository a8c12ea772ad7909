using System.Diagnostics;

namespace Ombrelix.Desktop.Platform;

/// <summary>
/// Keeps frames to a target rate without vsync: sleeps most of the wait and spins the last millisecond.
/// A rate of zero or less runs as fast as possible. A late frame moves the schedule on rather than bursting.
/// </summary>
public sealed class FramePacer
{
    private static readonly long SpinTicks = Stopwatch.Frequency / 1000;
    private long _next;

    public void WaitForNextFrame(int framesPerSecond)
    {
        var now = Stopwatch.GetTimestamp();
        if (framesPerSecond <= 0)
        {
            _next = now;
            return;
        }
        var interval = Stopwatch.Frequency / framesPerSecond;
        if (_next == 0 || _next - now > interval) _next = now;
        while (true)
        {
            now = Stopwatch.GetTimestamp();
            var remaining = _next - now;
            if (remaining <= 0) break;
            if (remaining > SpinTicks * 2) Thread.Sleep(TimeSpan.FromTicks((remaining - SpinTicks) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            else Thread.SpinWait(64);
        }
        _next += interval;
        if (_next < now) _next = now;
    }
}
