using System.Diagnostics;

namespace Ombrelix.Desktop.Platform;

/// <summary>
/// Measures the work of each frame (input, tick, draw list and render, not the wait for the next frame) and counts
/// the frames whose work took longer than the frame's share of a second at the target rate.
/// </summary>
public sealed class FrameTimer
{
    private long _start;

    public int Frames { get; private set; }
    public int OverBudget { get; private set; }
    public double SlowestMilliseconds { get; private set; }
    public double TotalMilliseconds { get; private set; }

    public void Begin() => _start = Stopwatch.GetTimestamp();

    public void End(int framesPerSecond)
    {
        if (_start == 0) return;
        var ms = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
        _start = 0;
        Frames++;
        TotalMilliseconds += ms;
        SlowestMilliseconds = Math.Max(SlowestMilliseconds, ms);
        if (ms > 1000.0 / (framesPerSecond > 0 ? framesPerSecond : 60)) OverBudget++;
    }

    public string Summary => Frames == 0 ? "no frames" :
        $"{Frames} frames, {OverBudget} over budget, mean {TotalMilliseconds / Frames:0.0} ms, slowest {SlowestMilliseconds:0.0} ms";
}
