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

    /// <summary>Background work started by <see cref="RunInBackground{T}"/> whose completion has not run yet.</summary>
    public int BackgroundPending => Volatile.Read(ref _backgroundPending);

    private int _backgroundPending;

    /// <summary>HTTP requests of this runtime still waiting for the network (see <see cref="HttpRequest.OnTheWire"/>).</summary>
    public int RequestsOnTheWire => Volatile.Read(ref _onTheWire);

    private int _onTheWire;

    internal void RequestSent() => Interlocked.Increment(ref _onTheWire);

    internal void RequestAnswered() => Interlocked.Decrement(ref _onTheWire);

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool and hands its result to <paramref name="done"/> on the main
    /// thread at a later frame. The work must touch nothing of the engine. An exception it throws is reported
    /// (logged with its stack) on the main thread, then <paramref name="failed"/> runs there instead of
    /// <paramref name="done"/>, so that the caller can recover. Nothing here waits: the main thread only runs the
    /// completion when it drains the queue.
    /// </summary>
    public void RunInBackground<T>(Func<T> work, Action<T> done, Action<Exception> failed)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(done);
        ArgumentNullException.ThrowIfNull(failed);
        Interlocked.Increment(ref _backgroundPending);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            Action completion;
            try
            {
                var result = work();
                completion = () => done(result);
            }
            catch (Exception ex)
            {
                completion = () =>
                {
                    EngineRuntime.Report(ex);
                    failed(ex);
                };
            }
            Post(() =>
            {
                Interlocked.Decrement(ref _backgroundPending);
                completion();
            });
        });
    }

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
