using System.Diagnostics;

namespace Ombrelix.Desktop.Platform;

/// <summary>
/// Keeps frames to a target rate without vsync by sleeping until the next frame is due (rounded up to the next
/// millisecond, so it never wakes early and spins; a frame a fraction of a millisecond late does not show at these
/// rates). A rate of zero or less runs as fast as possible. A late frame moves the schedule on rather than bursting.
/// </summary>
public sealed class FramePacer
{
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
        while (_next - now > 0)
        {
            Thread.Sleep((int)Math.Ceiling((_next - now) * 1000.0 / Stopwatch.Frequency));
            now = Stopwatch.GetTimestamp();
        }
        _next += interval;
        if (_next < now) _next = now;
    }

    /// <summary>
    /// Waits <paramref name="rest"/> from the previous frame instead of one frame interval, or less when
    /// <paramref name="waitForEvent"/> (given the milliseconds left) returns true because input came. The first
    /// frame interval is always slept, so that however the event wait behaves, frames never come faster than the rate.
    /// </summary>
    public void Rest(int framesPerSecond, TimeSpan rest, Func<int, bool> waitForEvent)
    {
        var begun = _next != 0 && framesPerSecond > 0 ? _next - Stopwatch.Frequency / framesPerSecond : Stopwatch.GetTimestamp();
        WaitForNextFrame(framesPerSecond);
        var end = begun + (long)(rest.TotalSeconds * Stopwatch.Frequency);
        var now = Stopwatch.GetTimestamp();
        while (end - now > 0)
        {
            if (waitForEvent((int)Math.Ceiling((end - now) * 1000.0 / Stopwatch.Frequency))) break;
            now = Stopwatch.GetTimestamp();
        }
        _next = now;
    }
}
