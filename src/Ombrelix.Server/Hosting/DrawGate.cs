namespace Ombrelix.Server.Hosting;

/// <summary>
/// Bounds how many pictures (map tiles, the map page's rain picture) are drawn at once, so that a flood of requests
/// for pictures nobody asked for before queues here instead of taking every core from the other requests.
/// "Server:DrawConcurrency" sets the slots; half the cores by default.
/// </summary>
public sealed class DrawGate(IConfiguration configuration)
{
    private readonly SemaphoreSlim _slots = new(Slots(configuration), Slots(configuration));
    private int _running;
    private int _peak;
    private long _draws;

    public int Concurrency { get; } = Slots(configuration);

    /// <summary>Draws run since the start.</summary>
    public long Draws => Interlocked.Read(ref _draws);

    /// <summary>The most draws that ran at the same time.</summary>
    public int Peak => Volatile.Read(ref _peak);

    /// <summary>Raised with each finished draw's kind and time (for the metrics).</summary>
    public event Action<string, TimeSpan>? Drawn;

    public async Task<T> DrawAsync<T>(string kind, Func<T> draw, CancellationToken cancellationToken = default)
    {
        await _slots.WaitAsync(cancellationToken);
        var running = Interlocked.Increment(ref _running);
        for (var peak = Volatile.Read(ref _peak); running > peak && Interlocked.CompareExchange(ref _peak, running, peak) != peak; peak = Volatile.Read(ref _peak)) { }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            // Off the request's thread: drawing is pure CPU work.
            return await Task.Run(draw, CancellationToken.None);
        }
        finally
        {
            Interlocked.Decrement(ref _running);
            Interlocked.Increment(ref _draws);
            _slots.Release();
            Drawn?.Invoke(kind, System.Diagnostics.Stopwatch.GetElapsedTime(started));
        }
    }

    private static int Slots(IConfiguration configuration)
        => Math.Clamp(configuration.GetValue("Server:DrawConcurrency", Math.Max(1, Environment.ProcessorCount / 2)), 1, 256);
}
