using System.Collections.Concurrent;

namespace Ombrelix.Engine;

/// <summary>Work posted from any thread, run on the main thread when the next frame starts.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly ManualResetEventSlim _posted = new(false);

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
        _posted.Set();
    }

    public int Count => _queue.Count;

    /// <summary>
    /// Blocks until something has been posted or the time-out passed; true when work is waiting.
    /// Lets a host idle between frames, and lets tests wait for a background completion before ticking.
    /// </summary>
    public bool WaitForPosted(TimeSpan timeout)
    {
        if (!_queue.IsEmpty) return true;
        _posted.Reset();
        if (!_queue.IsEmpty) return true;
        return _posted.Wait(timeout) || !_queue.IsEmpty;
    }

    /// <summary>Runs what was queued before this call; work posted while draining waits for the next frame.</summary>
    internal void Drain()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception ex) { EngineRuntime.Report(ex); }
        }
    }
}
