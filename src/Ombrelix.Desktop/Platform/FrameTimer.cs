using System.Diagnostics;

namespace Ombrelix.Desktop.Platform;

/// <summary>
/// Measures the work of each frame (input, tick, draw list, render and present, not the wait for the next frame;
/// a frame that is not drawn counts with its update alone) and counts
/// the frames whose work took longer than the frame's share of a second at the target rate.
/// </summary>
public sealed class FrameTimer
{
    private long _start;
    private readonly Queue<double> _recent = new();

    /// <summary>How many of the latest frames <see cref="RecentSummary"/> covers.</summary>
    public int RecentCount { get; set; } = 450;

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
        _budget = 1000.0 / (framesPerSecond > 0 ? framesPerSecond : 60);
        if (ms > _budget) OverBudget++;
        _windowSlowest = Math.Max(_windowSlowest, ms);
        _recent.Enqueue(ms);
        if (_recent.Count > RecentCount) _recent.Dequeue();
    }

    private double _budget = 1000.0 / 15;
    private double _windowSlowest;

    /// <summary>
    /// The counts so far and the slowest frame since the previous call, as one line that a script can take apart:
    /// "frames N over M work W ms slowest S ms". Differences of two lines give the frames of the time between them.
    /// </summary>
    public string TakeWindow()
    {
        var line = FormattableString.Invariant($"frames {Frames} over {OverBudget} work {TotalMilliseconds:0.0} ms slowest {_windowSlowest:0.0} ms");
        _windowSlowest = 0;
        return line;
    }

    /// <summary>The latest frames only (by default 30 seconds at 15 frames a second).</summary>
    public string RecentSummary => _recent.Count == 0 ? "no frames" :
        $"last {_recent.Count} frames: {_recent.Count(ms => ms > _budget)} over the {_budget:0.0} ms budget, mean {_recent.Average():0.0} ms, slowest {_recent.Max():0.0} ms";

    public string Summary => Frames == 0 ? "no frames" :
        $"{Frames} frames, {OverBudget} over budget, mean {TotalMilliseconds / Frames:0.0} ms, slowest {SlowestMilliseconds:0.0} ms";
}
