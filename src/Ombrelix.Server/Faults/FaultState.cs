namespace Ombrelix.Server.Faults;

public enum FaultKind { None, NotFound, ServerError, Slow, Stale }

/// <summary>A fault switched on through the admin endpoint: for a path prefix, a cluster, or both.</summary>
/// <remarks>A delay applies to any kind: a NotFound fault with a delay answers 404 slowly.</remarks>
public sealed record Fault(FaultKind Kind, string? PathPrefix, string? ClusterId, int DelayMilliseconds, int StaleMinutes);

/// <summary>Faults switched on for tests and demos. Thread-safe; empty unless the admin switch is enabled.</summary>
public sealed class FaultState
{
    private readonly object _gate = new();
    private readonly List<Fault> _faults = new();

    public IReadOnlyList<Fault> Snapshot() { lock (_gate) return _faults.ToArray(); }
    public void Add(Fault fault) { lock (_gate) _faults.Add(fault); }
    public void Clear() { lock (_gate) _faults.Clear(); }

    /// <summary>Minutes by which the observation times of a cluster lag behind (0 when none).</summary>
    public int StaleMinutesFor(string clusterId)
    {
        lock (_gate)
            return _faults.Where(f => f.Kind == FaultKind.Stale && (f.ClusterId is null || f.ClusterId == clusterId))
                          .Select(f => f.StaleMinutes).DefaultIfEmpty(0).Max();
    }

    /// <summary>
    /// The fault that decides a request for <paramref name="path"/> (about <paramref name="clusterId"/>, when
    /// known): the latest matching NotFound or ServerError fault, else the latest matching Slow one, else null.
    /// A fault matches when its path prefix (if any) starts the path and its cluster (if any) is the cluster.
    /// </summary>
    public Fault? FaultFor(string path, string? clusterId)
    {
        lock (_gate)
        {
            var matching = _faults.Where(f => (f.Kind is FaultKind.NotFound or FaultKind.ServerError or FaultKind.Slow) && Matches(f, path, clusterId)).ToList();
            return matching.LastOrDefault(f => f.Kind != FaultKind.Slow) ?? matching.LastOrDefault();
        }
    }

    /// <summary>The longest delay of the faults matching the request (0 when none).</summary>
    public int DelayFor(string path, string? clusterId)
    {
        lock (_gate)
            return _faults.Where(f => f.Kind != FaultKind.Stale && Matches(f, path, clusterId))
                          .Select(f => f.DelayMilliseconds).DefaultIfEmpty(0).Max();
    }

    private static bool Matches(Fault fault, string path, string? clusterId)
        => (fault.PathPrefix is null || path.StartsWith(fault.PathPrefix, StringComparison.OrdinalIgnoreCase))
           && (fault.ClusterId is null || string.Equals(fault.ClusterId, clusterId, StringComparison.Ordinal));
}
