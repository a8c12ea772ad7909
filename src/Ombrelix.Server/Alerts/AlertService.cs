using MimeKit;
using Ombrelix.Server.Faults;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.Alerts;

/// <summary>
/// Watches the observations of every cluster and, at each new one, checks the alert settings of the cluster's
/// points (<see cref="AlertEvaluator"/>). The mail of each trigger and the new condition states are stored in one
/// transaction, then the <see cref="OutboxSender"/> is woken.
/// </summary>
public sealed class AlertService(
    IRadarCatalogue catalogue, RainGridService grids, FaultState faults, AlertEvaluator evaluator, IAlertStore store,
    OutboxSender sender, SmtpSettings smtp, PublicAddress links, TimeProvider time, ILogger<AlertService> log, AlertLease lease) : BackgroundService
{
    private readonly Dictionary<string, DateTime> _checked = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim _checking = new(1, 1);

    /// <summary>The latest observation checked for a cluster, if any.</summary>
    public DateTime? CheckedThrough(string clusterId)
    {
        lock (_checked)
            return _checked.TryGetValue(clusterId, out var utc) ? utc : null;
    }

    /// <summary>
    /// Checks every cluster whose latest observation has not been checked yet; returns the mail queued. Nothing while
    /// another instance holds the <see cref="AlertLease"/>: its check covers these observations.
    /// </summary>
    public async Task<int> CheckNewObservationsAsync(CancellationToken cancellationToken = default)
    {
        await _checking.WaitAsync(cancellationToken);
        try
        {
            if (!await lease.HoldAsync())
                return 0;
            var queued = 0;
            foreach (var cluster in catalogue.ClusterIds)
            {
                var timeline = grids.Timeline(cluster, faults.StaleMinutesFor(cluster), prepare: false);
                if (timeline is null || CheckedThrough(cluster) >= timeline.Reference)
                    continue;
                queued += await CheckAsync(cluster, timeline.Reference, timeline.IntervalMinutes);
                lock (_checked)
                    _checked[cluster] = timeline.Reference;
            }
            if (queued > 0)
                sender.Wake();
            return queued;
        }
        finally
        {
            _checking.Release();
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            // The next turn counts from the start of this pass, so a clock that moved on meanwhile is caught up at once.
            var passStarted = time.GetUtcNow();
            try
            {
                await CheckNewObservationsAsync(stoppingToken);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                log.LogError(e, "Checking the alert settings failed; the next minute tries again");
            }
            // Observations come on whole minutes; look a moment after each turn.
            var next = new DateTimeOffset(passStarted.UtcTicks - passStarted.UtcTicks % TimeSpan.TicksPerMinute, TimeSpan.Zero).AddMinutes(1).AddSeconds(1);
            var wait = next - time.GetUtcNow();
            try { await Task.Delay(wait > TimeSpan.Zero ? wait : TimeSpan.Zero, time, stoppingToken); }
            catch (OperationCanceledException) { return; }
        }
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        await base.StopAsync(cancellationToken);
        // Handing the lease over at once lets another instance go on without waiting for it to expire.
        try { await lease.ReleaseAsync(); }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or ObjectDisposedException)
        {
            log.LogWarning(e, "The alert lease could not be given up; it expires on its own");
        }
    }

    private async Task<int> CheckAsync(string clusterId, DateTime observationUtc, int intervalMinutes)
    {
        var targets = await store.AlertTargetsAsync(clusterId);
        if (targets.Count == 0)
            return 0;
        var states = await store.AlertStatesAsync(targets.Select(t => t.RecipientId).ToArray());
        var evaluation = evaluator.Evaluate(clusterId, observationUtc, intervalMinutes, targets, states);
        var from = smtp.Sender;
        var mail = evaluation.Triggers.Select(finding =>
        {
            var message = AlertMail.Compose(finding, MapLink(finding.Target), from);
            using var bytes = new MemoryStream();
            message.WriteTo(bytes);
            return new OutboxMail(finding.TriggerKey, finding.Target.RecipientId, finding.Target.Recipient.Address, message.MessageId ?? "",
                bytes.ToArray(), time.GetUtcNow().UtcDateTime);
        }).ToList();
        var queued = await store.RecordEvaluationAsync(evaluation.ChangedStates, mail);
        if (queued > 0)
            log.LogInformation("{Count} alert mail queued for cluster {Cluster}, observation {Observation:u}", queued, clusterId, observationUtc);
        return queued;
    }

    private string MapLink(AlertTarget target)
        => links.Link(FormattableString.Invariant(
            $"map?lat={target.Point.Latitude:0.0000}&lon={target.Point.Longitude:0.0000}&lang={(target.Recipient.Language == "jp" ? "jp" : "en")}&tz={Uri.EscapeDataString(target.Recipient.TimeZone)}"));

    public override void Dispose()
    {
        base.Dispose();
        _checking.Dispose();
    }
}
