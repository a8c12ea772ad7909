using Ombrelix.Server.Store;

namespace Ombrelix.Server.Alerts;

/// <summary>
/// The lease on the alerts: of several server instances on one store, only the holder checks observations and sends
/// the outbox, so each alert is evaluated and sent by one instance. The holder renews it at every pass (at least once
/// a minute); an instance that dies hands over when its lease expires ("Alerts:LeaseSeconds", 90), one that stops
/// cleanly at once. A store that only one instance uses (SQLite) needs no lease: the alerts then never wait for a write
/// to a store that may be full.
/// </summary>
public sealed class AlertLease(IAlertStore store, TimeProvider time, IConfiguration configuration)
{
    public const string Name = "alerts";

    private readonly TimeSpan _length = TimeSpan.FromSeconds(Math.Clamp(configuration.GetValue("Alerts:LeaseSeconds", 90), 5, 3600));

    /// <summary>This instance's name in the lease row.</summary>
    public string Holder { get; } = $"{Environment.MachineName}/{Environment.ProcessId}/{Guid.NewGuid():N}";

    /// <summary>Takes or renews the lease; false while another instance holds it.</summary>
    public Task<bool> HoldAsync()
    {
        if (!store.SharedByInstances)
            return Task.FromResult(true);
        var now = time.GetUtcNow().UtcDateTime;
        return store.TryHoldLeaseAsync(Name, Holder, now, now + _length);
    }

    public Task ReleaseAsync() => store.SharedByInstances ? store.ReleaseLeaseAsync(Name, Holder) : Task.CompletedTask;
}
