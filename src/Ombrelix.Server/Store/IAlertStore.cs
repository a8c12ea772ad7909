namespace Ombrelix.Server.Store;

/// <summary>
/// What the alert evaluator and the mail sender keep: the recipients to check, the state of each of their
/// conditions, and the outbox of mail to send.
/// </summary>
public interface IAlertStore
{
    /// <summary>Every recipient of every point of a cluster, with the point it watches.</summary>
    Task<IReadOnlyList<AlertTarget>> AlertTargetsAsync(string clusterId);

    /// <summary>The state of every condition of the given recipients.</summary>
    Task<IReadOnlyList<AlertConditionState>> AlertStatesAsync(IReadOnlyCollection<long> recipientIds);

    /// <summary>
    /// Records what one evaluation found, in one transaction: the changed condition states and the mail of new
    /// triggers. A trigger whose key is already in the outbox is not queued again. Returns the mail queued.
    /// </summary>
    Task<int> RecordEvaluationAsync(IReadOnlyCollection<AlertConditionState> states, IReadOnlyCollection<OutboxMail> mail);

    /// <summary>Unsent mail whose next attempt is due, oldest first.</summary>
    Task<IReadOnlyList<OutboxEntry>> DueMailAsync(DateTime nowUtc, int max);

    /// <summary>When the next unsent mail is due, or null when none waits.</summary>
    Task<DateTime?> NextMailDueAsync();

    /// <summary>How many mails wait to be sent (neither sent nor given up).</summary>
    Task<long> UnsentMailCountAsync();

    Task MarkSentAsync(long id, DateTime sentUtc);

    /// <summary>Records a failed attempt; with <paramref name="abandon"/> the mail is kept but no longer tried.</summary>
    Task MarkFailedAsync(long id, string error, DateTime nextAttemptUtc, bool abandon);

    /// <summary>Whether several server instances may use this store at once (so that they need the alert lease).</summary>
    bool SharedByInstances => false;

    /// <summary>
    /// Takes or renews the lease <paramref name="name"/> for <paramref name="holder"/> until <paramref name="expiresUtc"/>:
    /// true when it is free, expired at <paramref name="nowUtc"/>, or already the holder's. One statement, so of
    /// instances asking at once exactly one gets it.
    /// </summary>
    Task<bool> TryHoldLeaseAsync(string name, string holder, DateTime nowUtc, DateTime expiresUtc);

    /// <summary>Gives the lease up if <paramref name="holder"/> holds it (a clean stop hands over at once).</summary>
    Task ReleaseLeaseAsync(string name, string holder);

    /// <summary>Every outbox entry, for inspection (tests, operators).</summary>
    Task<IReadOnlyList<OutboxEntry>> OutboxAsync();
}

/// <summary>One recipient of one point with its alert settings.</summary>
public sealed record AlertTarget(long RecipientId, StoredPoint Point, MailRecipient Recipient);

public enum AlertCondition { RainApproaching = 1, Rainfall24Hours = 2 }

/// <summary>
/// A condition of a recipient: when it was last notified, and whether it held at the last check since then
/// (a condition that is not notified again waits for it to end).
/// </summary>
public sealed record AlertConditionState(long RecipientId, AlertCondition Condition, DateTime? LastNotifiedUtc, bool Holding);

/// <summary>A mail to queue: <paramref name="TriggerKey"/> names the trigger, so one trigger never gives two mails.</summary>
public sealed record OutboxMail(string TriggerKey, long RecipientId, string Address, string MessageId, byte[] Message, DateTime CreatedUtc);

public sealed record OutboxEntry(long Id, string TriggerKey, string Address, string MessageId, byte[] Message, DateTime CreatedUtc,
    int Attempts, string? LastError, DateTime? SentUtc, DateTime? AbandonedUtc);
