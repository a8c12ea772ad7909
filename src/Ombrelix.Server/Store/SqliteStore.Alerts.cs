/*
 * Stores what alerting has to remember between evaluations: who is to be told, what each was last
 * told, the mail still to go out, and named leases. AlertTargetsAsync and AlertStatesAsync supply
 * the input of an evaluation, and RecordEvaluationAsync saves its new states and mail together.
 * DueMailAsync then hands out waiting mail, and MarkSentAsync or MarkFailedAsync records how each
 * went. A mail is open while sent_utc and abandoned_utc are both null. Reading due mail does not
 * claim it, so it stays due until it is marked.
 */
using System.Globalization;
using Dapper;

namespace Ombrelix.Server.Store;

public sealed partial class SqliteStore : IAlertStore
{
    /// <summary>
    /// Gives one target per recipient, so a point with three recipients appears three times. Both
    /// joined tables have an address column, which is why the point's is renamed pointAddress.
    /// </summary>
    public async Task<IReadOnlyList<AlertTarget>> AlertTargetsAsync(string clusterId)
    {
        await using var connection = await OpenAsync();
        var rows = await connection.QueryAsync<TargetRow>(
            $"""
            SELECT m.id AS recipientId, p.code, p.cluster_id AS clusterId, p.lat, p.lon, p.address AS pointAddress, p.name, {StoreSql.MailColumns}
            FROM mail_recipients m JOIN points p ON p.id = m.point_id
            WHERE p.cluster_id = @clusterId
            ORDER BY m.id;
            """,
            new { clusterId });
        return rows.Select(r => r.ToTarget()).ToList();
    }

    public async Task<IReadOnlyList<AlertConditionState>> AlertStatesAsync(IReadOnlyCollection<long> recipientIds)
    {
        // With no ids there is nothing to look up, so no connection is opened.
        if (recipientIds.Count == 0)
            return [];
        await using var connection = await OpenAsync();
        // Dapper fills a tuple by position, not by name: the selected columns must stay in the
        // order of the tuple's members. It also expands the list to one parameter per id, so
        // SQLite's limit on parameters bounds the list. A recipient and condition without a row
        // are simply missing from the result.
        var rows = await connection.QueryAsync<(long RecipientId, long Condition, string? LastNotifiedUtc, long Holding)>(
            "SELECT recipient_id, condition, last_notified_utc, holding FROM alert_state WHERE recipient_id IN @recipientIds;",
            new { recipientIds });
        return rows.Select(r => new AlertConditionState(r.RecipientId, (AlertCondition)r.Condition, Parse(r.LastNotifiedUtc), r.Holding != 0)).ToList();
    }

    /// <summary>
    /// States and mail share one transaction, so a state that says a recipient was notified cannot
    /// be saved without its mail. The result counts newly queued mail: of three mails, one with a
    /// trigger key already in the outbox, two are counted. Keys of sent mail stay in the table, so
    /// they block repeats too.
    /// </summary>
    public async Task<int> RecordEvaluationAsync(IReadOnlyCollection<AlertConditionState> states, IReadOnlyCollection<OutboxMail> mail)
    {
        if (states.Count == 0 && mail.Count == 0)
            return 0;
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // A recipient deleted since it was read has no state to keep and no mail to get.
        foreach (var state in states)
            await connection.ExecuteAsync(
                """
                INSERT INTO alert_state (recipient_id, condition, last_notified_utc, holding)
                SELECT @RecipientId, @condition, @lastNotified, @holding WHERE EXISTS (SELECT 1 FROM mail_recipients WHERE id = @RecipientId)
                ON CONFLICT (recipient_id, condition) DO UPDATE SET last_notified_utc = excluded.last_notified_utc, holding = excluded.holding;
                """,
                new { state.RecipientId, condition = (int)state.Condition, lastNotified = Format(state.LastNotifiedUtc), holding = state.Holding ? 1 : 0 },
                transaction);
        var queued = 0;
        // Each insert changes one row, or none for a known key or a deleted recipient. Creation
        // time doubles as the first attempt time, which makes new mail due at once.
        foreach (var item in mail)
            queued += await connection.ExecuteAsync(
                """
                INSERT INTO alert_outbox (trigger_key, recipient_id, address, message_id, message, created_utc, next_attempt_utc)
                SELECT @TriggerKey, @RecipientId, @Address, @MessageId, @Message, @created, @created
                WHERE EXISTS (SELECT 1 FROM mail_recipients WHERE id = @RecipientId)
                ON CONFLICT (trigger_key) DO NOTHING;
                """,
                new { item.TriggerKey, item.RecipientId, item.Address, item.MessageId, item.Message, created = Format(item.CreatedUtc) },
                transaction);
        await transaction.CommitAsync();
        return queued;
    }

    /// <summary>
    /// Longest due comes first, with the id to settle ties, and max caps the batch. Comparing
    /// next_attempt_utc as text works because Format gives each time the same width.
    /// </summary>
    public async Task<IReadOnlyList<OutboxEntry>> DueMailAsync(DateTime nowUtc, int max)
    {
        await using var connection = await OpenAsync();
        var rows = await connection.QueryAsync<OutboxRow>(
            StoreSql.OutboxSelect + " WHERE sent_utc IS NULL AND abandoned_utc IS NULL AND next_attempt_utc <= @now ORDER BY next_attempt_utc, id LIMIT @max;",
            new { now = Format(nowUtc), max });
        return rows.Select(r => r.ToEntry()).ToList();
    }

    /// <summary>
    /// MIN over no rows yields NULL, so null means that no mail is open. The time may already have
    /// passed when mail is overdue.
    /// </summary>
    public async Task<DateTime?> NextMailDueAsync()
    {
        await using var connection = await OpenAsync();
        return Parse(await connection.ExecuteScalarAsync<string?>(
            "SELECT MIN(next_attempt_utc) FROM alert_outbox WHERE sent_utc IS NULL AND abandoned_utc IS NULL;"));
    }

    public async Task<long> UnsentMailCountAsync()
    {
        await using var connection = await OpenAsync();
        return await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM alert_outbox WHERE sent_utc IS NULL AND abandoned_utc IS NULL;");
    }

    /// <summary>
    /// Attempts counts the successful one too: two failures and then a success give 3. The last
    /// error of an earlier failure is kept.
    /// </summary>
    public async Task MarkSentAsync(long id, DateTime sentUtc)
    {
        await using var connection = await OpenAsync();
        await connection.ExecuteAsync(
            "UPDATE alert_outbox SET sent_utc = @sent, attempts = attempts + 1 WHERE id = @id;", new { id, sent = Format(sentUtc) });
    }

    /// <summary>
    /// The caller decides when to retry and when to give up. Abandoning stamps the store's own
    /// clock time, which takes the mail out of the due queries even though next_attempt_utc is
    /// still set.
    /// </summary>
    public async Task MarkFailedAsync(long id, string error, DateTime nextAttemptUtc, bool abandon)
    {
        await using var connection = await OpenAsync();
        await connection.ExecuteAsync(
            """
            UPDATE alert_outbox SET attempts = attempts + 1, last_error = @error, next_attempt_utc = @next,
                                    abandoned_utc = CASE WHEN @abandon THEN @now ELSE NULL END
            WHERE id = @id;
            """,
            new { id, error, next = Format(nextAttemptUtc), abandon, now = Now() });
    }

    /// <summary>
    /// The answer is the row count of the one HoldLease statement; name is the primary key, so a
    /// name has at most one lease row.
    /// </summary>
    public async Task<bool> TryHoldLeaseAsync(string name, string holder, DateTime nowUtc, DateTime expiresUtc)
    {
        await using var connection = await OpenAsync();
        return await connection.ExecuteAsync(StoreSql.HoldLease, new { name, holder, now = Format(nowUtc), expires = Format(expiresUtc) }) == 1;
    }

    public async Task ReleaseLeaseAsync(string name, string holder)
    {
        await using var connection = await OpenAsync();
        await connection.ExecuteAsync(StoreSql.ReleaseLease, new { name, holder });
    }

    /// <summary>
    /// Includes sent and abandoned mail, with no limit on the number of rows.
    /// </summary>
    public async Task<IReadOnlyList<OutboxEntry>> OutboxAsync()
    {
        await using var connection = await OpenAsync();
        var rows = await connection.QueryAsync<OutboxRow>(StoreSql.OutboxSelect + " ORDER BY id;");
        return rows.Select(r => r.ToEntry()).ToList();
    }

    /// <summary>
    /// The unwrapped value picks the DateTime overload, so this does not call itself. Null becomes
    /// SQL NULL.
    /// </summary>
    private static string? Format(DateTime? utc) => utc is { } value ? Format(value) : null;

    private static DateTime? Parse(string? text) => text is null
        ? null
        : DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// Dapper fills this by column name. Times stay text and integers stay long, as SQLite delivers
    /// them, until ToEntry converts them.
    /// </summary>
    private sealed class OutboxRow
    {
        public long Id { get; set; }
        public string TriggerKey { get; set; } = "";
        public string Address { get; set; } = "";
        public string MessageId { get; set; } = "";
        public byte[] Message { get; set; } = [];
        public string CreatedUtc { get; set; } = "";
        public long Attempts { get; set; }
        public string? LastError { get; set; }
        public string? SentUtc { get; set; }
        public string? AbandonedUtc { get; set; }

        /// <summary>
        /// Parse returns null just for null text, and created_utc is NOT NULL, so its value can be
        /// taken directly.
        /// </summary>
        public OutboxEntry ToEntry() => new(Id, TriggerKey, Address, MessageId, Message, Parse(CreatedUtc)!.Value, (int)Attempts, LastError,
            Parse(SentUtc), Parse(AbandonedUtc));
    }
}
