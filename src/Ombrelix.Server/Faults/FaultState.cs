namespace Ombrelix.Server.Faults;

public enum FaultKind { None, NotFound, ServerError, Slow, Stale }

/// <summary>A fault switched on through the admin endpoint: for a path prefix, a cluster, or both.</summary>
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
}
