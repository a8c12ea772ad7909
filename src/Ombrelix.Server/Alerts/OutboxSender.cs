using System.Collections.Concurrent;
using MailKit.Net.Smtp;
using MimeKit;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.Alerts;

/// <summary>
/// Sends the mail of the outbox, a few at a time. A mail is marked sent in the store right after the transport accepted
/// it; a failure is logged and tried again after a wait that doubles each time, until the mail is too old to matter,
/// when it is given up with an error line and kept. A mail already marked sent is never sent again, across restarts too.
/// </summary>
/// <remarks>
/// Each mail's outcome is handled on its own: when the store cannot take it (a full disk, a read-only file) the outcome
/// is kept in memory and written later, the mail is not sent again meanwhile, and the other mail goes on. A relay that
/// does not answer (or a pickup folder that cannot be written) is paused as a whole, with the same doubling wait, instead
/// of costing every queued mail its own time-out; a relay that answers and refuses one mail only delays that mail.
/// </remarks>
public sealed class OutboxSender(IAlertStore store, IMailTransport transport, AlertSettings settings, TimeProvider time, ILogger<OutboxSender> log,
    AlertLease lease)
    : BackgroundService
{
    private const int Batch = 50;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly SemaphoreSlim _sending = new(1, 1);
    private readonly ConcurrentDictionary<long, Unrecorded> _unrecorded = new();
    private DateTime _relayPausedUntil = DateTime.MinValue;
    private int _relayFailures;

    /// <summary>An outcome the store did not take yet: sent (<see cref="SentUtc"/>) or failed, due again at <see cref="NextAttemptUtc"/>.</summary>
    private sealed record Unrecorded(DateTime? SentUtc, int Attempts, string Error, DateTime NextAttemptUtc, bool Abandon);

    /// <summary>Until when the relay is left alone after it failed as a whole; <see cref="DateTime.MinValue"/> when it is not.</summary>
    public DateTime RelayPausedUntil => _relayPausedUntil;

    /// <summary>Mail waiting to be sent, as of the end of the last pass (for the metrics).</summary>
    public long Depth => Interlocked.Read(ref _depth);

    private long _depth;

    /// <summary>Asks for a send pass now (new mail was queued).</summary>
    public void Wake()
    {
        if (_wake.CurrentCount == 0)
            _wake.Release();
    }

    /// <summary>Sends every mail that is due; returns how many were sent. Nothing while another instance holds the <see cref="AlertLease"/>.</summary>
    public async Task<int> SendDueAsync(CancellationToken cancellationToken = default)
    {
        await _sending.WaitAsync(cancellationToken);
        try
        {
            await RecordHeldOutcomesAsync();
            if (!await lease.HoldAsync())
                return 0;
            var sent = 0;
            while (time.GetUtcNow().UtcDateTime >= _relayPausedUntil)
            {
                var now = time.GetUtcNow().UtcDateTime;
                var asked = Batch + _unrecorded.Count;
                var fetched = await store.DueMailAsync(now, asked);
                var due = fetched.Where(m => !Held(m.Id, now)).Take(Batch).ToList();
                var relayDown = 0;
                await Parallel.ForEachAsync(due, new ParallelOptions { MaxDegreeOfParallelism = settings.MailParallelism, CancellationToken = cancellationToken },
                    async (mail, token) =>
                    {
                        if (Volatile.Read(ref relayDown) != 0)
                            return;
                        switch (await SendOneAsync(mail, token))
                        {
                            case Outcome.Sent: Interlocked.Increment(ref sent); break;
                            case Outcome.RelayDown: Volatile.Write(ref relayDown, 1); break;
                        }
                    });
                if (relayDown != 0)
                {
                    var pause = settings.RetryAfter(++_relayFailures);
                    _relayPausedUntil = time.GetUtcNow().UtcDateTime + pause;
                    log.LogWarning("The {Transport} failed; no mail is tried before {Until:u}", transport.Description, _relayPausedUntil);
                    return sent;
                }
                if (due.Count > 0)
                    _relayFailures = 0;
                if (fetched.Count < asked || due.Count == 0)
                    return sent;
            }
            return sent;
        }
        finally
        {
            _sending.Release();
        }
    }

    /// <summary>Mail sent or failed whose outcome is still only in memory: sent is never sent again; failed waits for its time.</summary>
    private bool Held(long id, DateTime now)
        => _unrecorded.TryGetValue(id, out var held) && (held.SentUtc is not null || held.Abandon || held.NextAttemptUtc > now);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        log.LogInformation("Alert mail goes to the {Transport}", transport.Description);
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await SendDueAsync(stoppingToken);
                Interlocked.Exchange(ref _depth, await store.UnsentMailCountAsync());
                using var waiting = CancellationTokenSource.CreateLinkedTokenSource(stoppingToken);
                var wait = await NextWaitAsync();
                var delay = wait == Timeout.InfiniteTimeSpan ? Task.Delay(Timeout.Infinite, waiting.Token) : Task.Delay(wait, time, waiting.Token);
                await Task.WhenAny(_wake.WaitAsync(waiting.Token), delay);
                await waiting.CancelAsync();
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                log.LogError(e, "The alert mail sender failed; it tries again in a minute");
                try { await Task.Delay(TimeSpan.FromMinutes(1), time, stoppingToken); }
                catch (OperationCanceledException) { return; }
            }
        }
    }

    /// <summary>
    /// The wait before the next pass. Whatever is still due after a pass is held back (an outcome not yet written,
    /// or the relay paused), so it is looked at again after the first retry wait, not at once.
    /// </summary>
    private async Task<TimeSpan> NextWaitAsync()
    {
        var now = time.GetUtcNow().UtcDateTime;
        var next = await store.NextMailDueAsync();
        if (!_unrecorded.IsEmpty)
            next = Earliest(next, now + TimeSpan.FromSeconds(settings.RetrySeconds));
        if (next is not { } due)
            return Timeout.InfiniteTimeSpan;
        if (due <= now)
            due = now + TimeSpan.FromSeconds(settings.RetrySeconds);
        if (due < _relayPausedUntil)
            due = _relayPausedUntil;
        return due - now;
    }

    private static DateTime? Earliest(DateTime? a, DateTime b) => a is { } value && value < b ? value : b;

    private enum Outcome { Sent, Failed, RelayDown }

    private async Task<Outcome> SendOneAsync(OutboxEntry mail, CancellationToken cancellationToken)
    {
        try
        {
            using var stream = new MemoryStream(mail.Message, writable: false);
            var message = await MimeMessage.LoadAsync(stream, cancellationToken);
            await transport.SendAsync(message, cancellationToken);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e)
        {
            var now = time.GetUtcNow().UtcDateTime;
            var attempts = Math.Max(mail.Attempts, _unrecorded.TryGetValue(mail.Id, out var held) ? held.Attempts : 0) + 1;
            var next = now + settings.RetryAfter(attempts);
            var abandon = next - mail.CreatedUtc > TimeSpan.FromHours(settings.GiveUpHours);
            if (abandon)
                log.LogError(e, "Alert mail {MessageId} to {Address} not sent after {Attempts} attempts; given up", mail.MessageId, mail.Address, attempts);
            else
                log.LogWarning(e, "Alert mail {MessageId} to {Address} not sent (attempt {Attempts}); next attempt at {Next:u}", mail.MessageId, mail.Address, attempts, next);
            await RecordAsync(mail, new Unrecorded(null, attempts, Shorten(e.Message), next, abandon));
            // A relay that answered and refused this one mail is up; anything else (no connection, no answer, a
            // folder that cannot be written) would fail the next mail the same way.
            return e is SmtpCommandException ? Outcome.Failed : Outcome.RelayDown;
        }
        await RecordAsync(mail, new Unrecorded(time.GetUtcNow().UtcDateTime, mail.Attempts, "", default, false));
        log.LogInformation("Alert mail {MessageId} sent to {Address}", mail.MessageId, mail.Address);
        return Outcome.Sent;
    }

    private async Task RecordAsync(OutboxEntry mail, Unrecorded outcome)
    {
        try
        {
            await WriteAsync(mail.Id, outcome);
            _unrecorded.TryRemove(mail.Id, out _);
        }
        catch (Exception e)
        {
            _unrecorded[mail.Id] = outcome;
            log.LogWarning(e, "The outcome of alert mail {MessageId} could not be stored; it is kept in memory and stored later", mail.MessageId);
        }
    }

    private async Task RecordHeldOutcomesAsync()
    {
        foreach (var (id, outcome) in _unrecorded)
        {
            try
            {
                await WriteAsync(id, outcome);
                _unrecorded.TryRemove(id, out _);
            }
            catch (Exception e)
            {
                log.LogWarning(e, "{Count} alert mail outcomes still cannot be stored", _unrecorded.Count);
                return;
            }
        }
    }

    private Task WriteAsync(long id, Unrecorded outcome) => outcome.SentUtc is { } sentUtc
        ? store.MarkSentAsync(id, sentUtc)
        : store.MarkFailedAsync(id, outcome.Error, outcome.NextAttemptUtc, outcome.Abandon);

    private static string Shorten(string text) => text.Length <= 500 ? text : text[..500];

    public override void Dispose()
    {
        base.Dispose();
        _wake.Dispose();
        _sending.Dispose();
    }
}
