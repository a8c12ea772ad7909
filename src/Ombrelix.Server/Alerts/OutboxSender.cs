using MimeKit;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.Alerts;

/// <summary>
/// Sends the mail of the outbox. A mail is marked sent in the store right after the transport accepted it; a failure
/// is logged and tried again after a wait that doubles each time, until the mail is too old to matter, when it is
/// given up with an error line and kept. A mail already marked sent is never sent again, across restarts too.
/// </summary>
public sealed class OutboxSender(IAlertStore store, IMailTransport transport, AlertSettings settings, TimeProvider time, ILogger<OutboxSender> log)
    : BackgroundService
{
    private const int Batch = 50;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly SemaphoreSlim _sending = new(1, 1);

    /// <summary>Asks for a send pass now (new mail was queued).</summary>
    public void Wake()
    {
        if (_wake.CurrentCount == 0)
            _wake.Release();
    }

    /// <summary>Sends every mail that is due; returns how many were sent.</summary>
    public async Task<int> SendDueAsync(CancellationToken cancellationToken = default)
    {
        await _sending.WaitAsync(cancellationToken);
        try
        {
            var sent = 0;
            while (true)
            {
                var now = time.GetUtcNow().UtcDateTime;
                var due = await store.DueMailAsync(now, Batch);
                foreach (var mail in due)
                    sent += await SendOneAsync(mail, cancellationToken) ? 1 : 0;
                if (due.Count < Batch)
                    return sent;
            }
        }
        finally
        {
            _sending.Release();
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        log.LogInformation("Alert mail goes to the {Transport}", transport.Description);
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await SendDueAsync(stoppingToken);
                var next = await store.NextMailDueAsync();
                using var waiting = CancellationTokenSource.CreateLinkedTokenSource(stoppingToken);
                var wait = next is { } due ? due - time.GetUtcNow().UtcDateTime : Timeout.InfiniteTimeSpan;
                var delay = wait == Timeout.InfiniteTimeSpan ? Task.Delay(Timeout.Infinite, waiting.Token)
                    : Task.Delay(wait < TimeSpan.Zero ? TimeSpan.Zero : wait, time, waiting.Token);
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

    private async Task<bool> SendOneAsync(OutboxEntry mail, CancellationToken cancellationToken)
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
            var attempts = mail.Attempts + 1;
            var next = now + settings.RetryAfter(attempts);
            var abandon = next - mail.CreatedUtc > TimeSpan.FromHours(settings.GiveUpHours);
            if (abandon)
                log.LogError(e, "Alert mail {MessageId} to {Address} not sent after {Attempts} attempts; given up", mail.MessageId, mail.Address, attempts);
            else
                log.LogWarning(e, "Alert mail {MessageId} to {Address} not sent (attempt {Attempts}); next attempt at {Next:u}", mail.MessageId, mail.Address, attempts, next);
            await store.MarkFailedAsync(mail.Id, Shorten(e.Message), next, abandon);
            return false;
        }
        await store.MarkSentAsync(mail.Id, time.GetUtcNow().UtcDateTime);
        log.LogInformation("Alert mail {MessageId} sent to {Address}", mail.MessageId, mail.Address);
        return true;
    }

    private static string Shorten(string text) => text.Length <= 500 ? text : text[..500];

    public override void Dispose()
    {
        base.Dispose();
        _wake.Dispose();
        _sending.Dispose();
    }
}
