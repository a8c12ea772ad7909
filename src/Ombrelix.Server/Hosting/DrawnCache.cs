using System.Collections.Concurrent;
using Microsoft.Extensions.Caching.Memory;

namespace Ombrelix.Server.Hosting;

/// <summary>
/// Drawn pictures in memory, bounded by their bytes. Concurrent first requests for one key share one draw (in flight,
/// it is kept apart from the cache, so nothing evicts it before it is done); a failed draw is not kept.
/// </summary>
internal sealed class DrawnCache<TKey, TValue>(long sizeLimitBytes, Func<TValue, long> sizeOf) : IDisposable where TKey : notnull
{
    private readonly MemoryCache _memory = new(new MemoryCacheOptions { SizeLimit = sizeLimitBytes });
    private readonly ConcurrentDictionary<TKey, Lazy<Task<TValue>>> _drawing = new();

    public bool TryGet(TKey key, out TValue value)
    {
        if (_memory.TryGetValue(key, out object? kept) && kept is TValue found)
        {
            value = found;
            return true;
        }
        value = default!;
        return false;
    }

    public async Task<TValue> GetAsync(TKey key, Func<Task<TValue>> draw)
    {
        if (TryGet(key, out var kept))
            return kept;
        var mine = new Lazy<Task<TValue>>(draw);
        var shared = _drawing.GetOrAdd(key, mine);
        try
        {
            var value = await shared.Value;
            if (ReferenceEquals(shared, mine))
                _memory.Set(key, value, new MemoryCacheEntryOptions { Size = Math.Max(1, sizeOf(value)) });
            return value;
        }
        finally
        {
            if (ReferenceEquals(shared, mine))
                _drawing.TryRemove(new KeyValuePair<TKey, Lazy<Task<TValue>>>(key, mine));
        }
    }

    public void Dispose() => _memory.Dispose();
}
