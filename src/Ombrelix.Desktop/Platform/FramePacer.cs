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
}
