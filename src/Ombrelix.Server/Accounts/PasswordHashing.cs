namespace Ombrelix.Server.Accounts;

/// <summary>
/// Runs password hashing (a few hundred milliseconds of one core each) a few at a time behind a bounded queue, so
/// that a flood of sign-ins cannot take every thread from the rest of the server. When the queue is full the
/// attempt is turned away at once (the pages answer 429) instead of waiting.
/// Settings: "Accounts:Hashing:Concurrency" (default half the cores) and "Accounts:Hashing:QueueLength" (32).
/// </summary>
public sealed class PasswordHashing
{
    private readonly SemaphoreSlim _slots;
    private readonly int _capacity;
    private int _admitted;

    public PasswordHashing(IConfiguration configuration)
    {
        var section = configuration.GetSection("Accounts:Hashing");
        var concurrency = Math.Clamp(section.GetValue("Concurrency", Math.Max(1, Environment.ProcessorCount / 2)), 1, 256);
        var queue = Math.Clamp(section.GetValue("QueueLength", 32), 0, 10_000);
        _slots = new SemaphoreSlim(concurrency, concurrency);
        _capacity = concurrency + queue;
    }

    /// <summary>Runs <paramref name="work"/> when a slot is free; false at once when the queue is full.</summary>
    public async Task<(bool Ran, T Result)> TryRunAsync<T>(Func<T> work, CancellationToken cancellationToken = default)
    {
        if (Interlocked.Increment(ref _admitted) > _capacity)
        {
            Interlocked.Decrement(ref _admitted);
            return (false, default!);
        }
        try
        {
            await _slots.WaitAsync(cancellationToken);
            try
            {
                return (true, work());
            }
            finally
            {
                _slots.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref _admitted);
        }
    }
}
