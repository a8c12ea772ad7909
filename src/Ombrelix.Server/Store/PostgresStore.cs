/*
 * Keeps accounts, sessions, points, recipients and the alert outbox in PostgreSQL, for the
 * user-facing side and the alert sender alike. InitialiseAsync has to run first, since the other
 * queries expect its tables. Each operation takes its own connection from the shared data source,
 * and where several steps must stand or fall together they share a transaction; leaving without a
 * commit undoes them. Mail flows from RecordEvaluationAsync into the outbox, out through
 * DueMailAsync, and ends in MarkSentAsync or MarkFailedAsync. No data is cached in memory, so row
 * locks, unique indexes and the lease do the coordinating between instances.
 */
using System.Security.Cryptography;
using Dapper;
using Npgsql;
using Ombrelix.Server.Hosting;

namespace Ombrelix.Server.Store;

/// <summary>
/// The store on PostgreSQL (Npgsql with Dapper), for several server instances on one database. Every statement is
/// parameterised and every read or write of a user's data is scoped to the account id. The point and address limits
/// are checked inside the write's transaction with the account's row locked (<c>SELECT … FOR UPDATE</c>), so that
/// concurrent writes on any instance cannot pass them. Ids are random 63-bit numbers, not a sequence.
/// </summary>
public sealed class PostgresStore : IOmbrelixStore, IAlertStore, IAsyncDisposable
{
    /// <summary>
    /// The connection pool, owned by this store: made in the constructor and closed by
    /// DisposeAsync. Disposing a connection taken from it returns the connection to the pool.
    /// </summary>
    private readonly NpgsqlDataSource _source;
    /// <summary>
    /// Read through Now() for the stamps the store sets itself, such as created_utc. Methods with a
    /// nowUtc parameter compare against the caller's time instead.
    /// </summary>
    private readonly TimeProvider _time;

    /// <summary>
    /// Opens no connection yet: an unreachable server shows at the first call, normally
    /// InitialiseAsync, while a malformed connection string throws here.
    /// </summary>
    public PostgresStore(string connectionString, TimeProvider time)
    {
        _source = NpgsqlDataSource.Create(connectionString);
        _time = time;
    }

    /// <summary>
    /// The version this server's scripts lead to, not one read from the database; the two agree
    /// once InitialiseAsync has succeeded.
    /// </summary>
    public int SchemaVersion => PostgresMigrations.Scripts.Count;

    /// <summary>
    /// Replaces the interface's default of false, so that callers know to take the alert lease
    /// before they work on the shared outbox.
    /// </summary>
    public bool SharedByInstances => true;

    /// <summary>
    /// Brings the schema up to date in a single transaction, so a script that fails also undoes the
    /// ones before it and their version rows. The next start then begins again from the old
    /// version.
    /// </summary>
    public async Task InitialiseAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        try
        {
            // One instance migrates at a time; the others wait here and find the schema done.
            await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(7300501);", transaction: transaction);
            // This table cannot be part of the scripts, as it has to be readable before it is
            // known which of them to run.
            await connection.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);", transaction: transaction);
            // MAX over an empty table is NULL, which becomes 0: a new database runs every script.
            var current = await connection.ExecuteScalarAsync<int?>("SELECT MAX(version) FROM schema_version;", transaction: transaction) ?? 0;
            if (current > PostgresMigrations.Scripts.Count)
                throw new StartupFailure($"The store has schema version {current}; this server knows up to {PostgresMigrations.Scripts.Count}.");
            // Versions count from 1 and the list from 0, hence version - 1. At current = 3 the
            // loop runs Scripts[3] and Scripts[4] and records 4 and 5; at current = 5 it does
            // nothing.
            for (var version = current + 1; version <= PostgresMigrations.Scripts.Count; version++)
            {
                await connection.ExecuteAsync(PostgresMigrations.Scripts[version - 1], transaction: transaction);
                await connection.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@version);", new { version }, transaction);
            }
            // A store that can be read but not written (a replica, a read-only user) is refused now, not at the first change.
            await connection.ExecuteAsync("UPDATE schema_version SET version = version;", transaction: transaction);
            // The commit also frees the advisory lock, which lasts as long as the transaction. A
            // waiting instance then reads the new version and finds no script left to run.
            await transaction.CommitAsync(cancellationToken);
        }
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.ReadOnlySqlTransaction or PostgresErrorCodes.InsufficientPrivilege or PostgresErrorCodes.DiskFull)
        {
            // The filter covers the whole block, so a refusal at the first CREATE TABLE ends here
            // as well as one at the last UPDATE. Other database errors pass through unchanged.
            throw new StartupFailure($"The PostgreSQL store cannot be written ({e.MessageText}); the server needs a writable store.", e);
        }
    }

    /// <summary>
    /// Only reads: a window that has ended gives the default value, while its row stays until
    /// RecordLoginFailureAsync starts a new window in it. An unknown key gives the default too.
    /// </summary>
    public async Task<LoginFailures> LoginFailuresAsync(string userKey, DateTime nowUtc, TimeSpan window)
    {
        await using var connection = await _source.OpenConnectionAsync();
        var row = await connection.QuerySingleOrDefaultAsync<(DateTime WindowStart, int Failures, DateTime ClosedUntil)?>(
            "SELECT window_start, failures, closed_until FROM login_failures WHERE user_key = @userKey;", new { userKey });
        // The window is open while its start lies later than nowUtc - window. With 15 minutes at
        // 12:00, a start at 11:50 still counts and one at 11:45 exactly does not.
        // RecordLoginFailureAsync uses the same test, and the two must stay alike.
        return row is { } r && AsUtc(r.WindowStart) > nowUtc - window ? new LoginFailures(r.Failures, AsUtc(r.ClosedUntil)!.Value) : default;
    }

    /// <summary>
    /// Runs closeFor while the row is locked, so that function should be quick and must not call
    /// back into this store for the same key, which would wait on the lock held here.
    /// </summary>
    public async Task<LoginFailures> RecordLoginFailureAsync(string userKey, DateTime nowUtc, TimeSpan window, Func<int, TimeSpan> closeFor)
    {
        await using var connection = await _source.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // The row is made if missing, then locked: failures counted at once on several instances all count.
        await connection.ExecuteAsync(
            "INSERT INTO login_failures (user_key, window_start, failures, closed_until) VALUES (@userKey, @nowUtc, 0, '2000-01-01T00:00:00Z') ON CONFLICT DO NOTHING;",
            new { userKey, nowUtc }, transaction);
        // The tuple is filled by position, not by name, so the order of the selected columns must
        // follow the tuple's. The lock makes a second failure for this key wait until the commit
        // and then read the raised count.
        var r = await connection.QuerySingleAsync<(DateTime WindowStart, int Failures, DateTime ClosedUntil)>(
            "SELECT window_start, failures, closed_until FROM login_failures WHERE user_key = @userKey FOR UPDATE;", new { userKey }, transaction);
        // Within the window the start is kept and the count goes up, so 3 becomes 4; after it, the
        // window restarts at nowUtc with 1. A row just inserted has count 0 and start nowUtc, so
        // with a positive window it also comes out as 1.
        var (start, failures) = AsUtc(r.WindowStart) > nowUtc - window ? (AsUtc(r.WindowStart)!.Value, r.Failures + 1) : (nowUtc, 1);
        var wait = closeFor(failures);
        // A wait of zero keeps the stored time rather than clearing it, so an earlier closing that
        // still runs is not cut short. For a new row that is the date in 2000 from the insert,
        // long past, which fills a column that may not be null.
        var closed = wait > TimeSpan.Zero ? nowUtc + wait : AsUtc(r.ClosedUntil)!.Value;
        await connection.ExecuteAsync(
            "UPDATE login_failures SET window_start = @start, failures = @failures, closed_until = @closed WHERE user_key = @userKey;",
            new { userKey, start, failures, closed }, transaction);
        await transaction.CommitAsync();
        return new LoginFailures(failures, closed);
    }

    public async Task<IReadOnlyList<string>> ProtectionKeysAsync()
    {
        await using var connection = await _source.OpenConnectionAsync();
        return (await connection.QueryAsync<string>("SELECT xml FROM protection_keys ORDER BY name;")).ToList();
    }

    /// <summary>
    /// A name already present keeps its first XML: the insert is skipped without an error, and the
    /// caller is not told.
    /// </summary>
    public async Task AddProtectionKeyAsync(string name, string xml)
    {
        await using var connection = await _source.OpenConnectionAsync();
        await connection.ExecuteAsync("INSERT INTO protection_keys (name, xml) VALUES (@name, @xml) ON CONFLICT (name) DO NOTHING;", new { name, xml });
    }

    /// <summary>
    /// Reading schema_version proves more than a connection: it throws as well when the table is
    /// missing, that is, when the schema was never set up.
    /// </summary>
    public async Task CheckAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellationToken);
        await connection.ExecuteScalarAsync<long>(new CommandDefinition("SELECT COUNT(*) FROM schema_version;", cancellationToken: cancellationToken));
    }

    /// <summary>
    /// Ignores case through lower() on both sides, the expression of the unique index
    /// ux_accounts_user_name. The index therefore serves the lookup and also ensures at most one
    /// row, without which QuerySingleOrDefaultAsync would throw.
    /// </summary>
    public async Task<Account?> FindAccountAsync(string userName)
    {
        await using var connection = await _source.OpenConnectionAsync();
        return await connection.QuerySingleOrDefaultAsync<Account>(
            "SELECT id, user_name AS userName, password_hash AS passwordHash, seed_fingerprint AS seedFingerprint FROM accounts WHERE lower(user_name) = lower(@userName);",
            new { userName });
    }

    public async Task<Account?> CreateAccountAsync(string userName, string passwordHash, string? seedFingerprint = null)
    {
        await using var connection = await _source.OpenConnectionAsync();
        // Lets the unique index decide instead of looking first, so of two simultaneous sign-ups
        // with one name just one succeeds. On a conflict nothing is inserted, RETURNING yields no
        // row and the scalar is null. Names that differ only in case conflict too.
        var id = await connection.ExecuteScalarAsync<long?>(
            """
            INSERT INTO accounts (id, user_name, password_hash, seed_fingerprint, created_utc)
            VALUES (@id, @userName, @passwordHash, @seedFingerprint, @now)
            ON CONFLICT DO NOTHING
            RETURNING id;
            """,
            new { id = NewId(), userName, passwordHash, seedFingerprint, now = Now() });
        return id is null ? null : new Account(id.Value, userName, passwordHash, seedFingerprint);
    }

    /// <summary>
    /// The fingerprint is written as given, so passing null clears a stored one.
    /// </summary>
    public async Task SetPasswordAsync(long accountId, string passwordHash, string? seedFingerprint)
    {
        await using var connection = await _source.OpenConnectionAsync();
        await connection.ExecuteAsync(
            "UPDATE accounts SET password_hash = @passwordHash, seed_fingerprint = @seedFingerprint WHERE id = @accountId;",
            new { accountId, passwordHash, seedFingerprint });
    }

    public async Task CreateSessionAsync(string tokenHash, long accountId, DateTime expiresUtc)
    {
        await using var connection = await _source.OpenConnectionAsync();
        // Signing in is also when the account's expired sessions are cleared away. The test
        // expires_utc <= now is the exact opposite of the one in FindSessionAccountAsync, so no
        // session that could still be found is deleted.
        await connection.ExecuteAsync(
            """
            DELETE FROM sessions WHERE account_id = @accountId AND expires_utc <= @now;
            INSERT INTO sessions (token_hash, account_id, created_utc, expires_utc) VALUES (@tokenHash, @accountId, @now, @expiresUtc);
            """,
            new { tokenHash, accountId, now = Now(), expiresUtc });
    }

    /// <summary>
    /// Looks up the hash as stored, so the caller must hash the token the same way as for
    /// CreateSessionAsync. A session whose expiry equals nowUtc is already over.
    /// </summary>
    public async Task<Account?> FindSessionAccountAsync(string tokenHash, DateTime nowUtc)
    {
        await using var connection = await _source.OpenConnectionAsync();
        return await connection.QuerySingleOrDefaultAsync<Account>(
            """
            SELECT a.id, a.user_name AS userName, a.password_hash AS passwordHash, a.seed_fingerprint AS seedFingerprint
            FROM sessions s JOIN accounts a ON a.id = s.account_id
            WHERE s.token_hash = @tokenHash AND s.expires_utc > @nowUtc;
            """,
            new { tokenHash, nowUtc });
    }

    public async Task DeleteSessionAsync(string tokenHash)
    {
        await using var connection = await _source.OpenConnectionAsync();
        await connection.ExecuteAsync("DELETE FROM sessions WHERE token_hash = @tokenHash;", new { tokenHash });
    }

    public async Task<IReadOnlyList<StoredPoint>> ListPointsAsync(long accountId)
    {
        await using var connection = await _source.OpenConnectionAsync();
        // The order is by seq, the order of insertion; the ids are random and say nothing about
        // it.
        var rows = await connection.QueryAsync<PointRow>(
            "SELECT code, cluster_id AS clusterId, lat, lon, address, name FROM points WHERE account_id = @accountId ORDER BY seq;",
            new { accountId });
        return rows.Select(r => r.ToPoint()).ToList();
    }

    /// <summary>
    /// Locks, checks and inserts in that order within one transaction, and returns the new point's
    /// code only after the commit.
    /// </summary>
    public async Task<PointInsertOutcome> InsertPointAsync(long accountId, NewPoint point, int maxPoints)
    {
        await using var connection = await _source.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // Must come before the count in RefusalAsync. Without it, two requests at a limit of 10
        // could both count 9 points and both insert. It also keeps them from computing the same
        // seq, which UNIQUE (account_id, seq) would reject.
        await LockAccountAsync(connection, transaction, accountId);
        // Returning here disposes the transaction uncommitted, which releases the account's lock.
        if (await PointLimits.RefusalAsync(connection, transaction, accountId, point, maxPoints) is { } refusal)
            return refusal;
        var code = PointCodes.New();
        // The next seq is the account's highest plus one: 1 for a first point, 6 after 1, 2 and 5.
        // Gaps left by deletions do no harm, as only the order matters. The coordinates get the
        // same cast to double as in RefusalAsync, on which its equality test for duplicates
        // depends.
        await connection.ExecuteAsync(
            """
            INSERT INTO points (account_id, id, seq, code, cluster_id, lat, lon, address, name, created_utc)
            VALUES (@accountId, @id, (SELECT COALESCE(MAX(seq), 0) + 1 FROM points WHERE account_id = @accountId), @code, @clusterId, @lat, @lon, @address, @name, @now);
            """,
            new { accountId, id = NewId(), code, clusterId = point.ClusterId, lat = (double)point.Latitude, lon = (double)point.Longitude, address = point.Address, name = point.Name, now = Now() },
            transaction);
        await transaction.CommitAsync();
        return new PointInsertOutcome(PointInsertStatus.Created, code);
    }

    public async Task<bool> RenamePointAsync(long accountId, string pointCode, string name, string address)
    {
        await using var connection = await _source.OpenConnectionAsync();
        // A code is unique within an account, so the count is 0 or 1. PostgreSQL counts matched
        // rows, so saving an unchanged name still gives true.
        return await connection.ExecuteAsync(
            "UPDATE points SET name = @name, address = @address WHERE account_id = @accountId AND code = @pointCode;",
            new { accountId, pointCode, name, address }) == 1;
    }

    public async Task<bool> DeletePointsAsync(long accountId, IReadOnlyCollection<string> pointCodes)
    {
        // Repeats must go, because the number of deleted rows is compared with the length below:
        // the same code given twice would delete 1 row against a length of 2. An empty list
        // deletes nothing and returns true.
        var codes = pointCodes.Distinct(StringComparer.Ordinal).ToArray();
        await using var connection = await _source.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // The foreign keys cascade, so recipients of these points go with them, along with their
        // alert states and outbox mail, sent or unsent.
        var deleted = await connection.ExecuteAsync(
            "DELETE FROM points WHERE account_id = @accountId AND code = ANY(@codes);", new { accountId, codes }, transaction);
        if (deleted != codes.Length)
            return false; // rolled back on dispose
        await transaction.CommitAsync();
        return true;
    }

    public async Task<IReadOnlyDictionary<string, string>> RadarNamesAsync(long accountId)
    {
        await using var connection = await _source.OpenConnectionAsync();
        var rows = await connection.QueryAsync<(string RadarId, string Name)>(
            "SELECT radar_id, name FROM radar_names WHERE account_id = @accountId;", new { accountId });
        // The primary key (account_id, radar_id) rules out a repeated key, which would make
        // ToDictionary throw.
        return rows.ToDictionary(r => r.RadarId, r => r.Name, StringComparer.Ordinal);
    }

    public async Task SetRadarNameAsync(long accountId, string radarId, string name)
    {
        await using var connection = await _source.OpenConnectionAsync();
        // Inserts or overwrites in one statement, so two simultaneous calls for a radar cannot
        // fail on the primary key; the later one's name stays.
        await connection.ExecuteAsync(
            """
            INSERT INTO radar_names (account_id, radar_id, name) VALUES (@accountId, @radarId, @name)
            ON CONFLICT (account_id, radar_id) DO UPDATE SET name = excluded.name;
            """,
            new { accountId, radarId, name });
    }

    public async Task<IReadOnlyList<string>?> ListMailAsync(long accountId, string pointCode)
    {
        await using var connection = await _source.OpenConnectionAsync();
        var pointId = await PointIdAsync(connection, null, accountId, pointCode);
        // Null means no such point in this account, while a point without recipients gives an
        // empty list; callers have to tell the two apart.
        if (pointId is null)
            return null;
        var addresses = await connection.QueryAsync<string>(
            "SELECT address FROM mail_recipients WHERE account_id = @accountId AND point_id = @pointId ORDER BY seq;", new { accountId, pointId });
        return addresses.ToList();
    }

    public async Task<MailInsertOutcome> AddMailAsync(long accountId, string pointCode, MailRecipient recipient, int maxPerPoint)
    {
        await using var connection = await _source.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // Taken before the addresses are read, so that neither the limit nor the duplicate check
        // can be overtaken by another insert for this account.
        await LockAccountAsync(connection, transaction, accountId);
        var pointId = await PointIdAsync(connection, transaction, accountId, pointCode);
        if (pointId is null)
            return MailInsertOutcome.NoSuchPoint;
        // One read of the point's addresses answers both checks. The duplicate is tested first, so
        // an address already on a full point is reported as Duplicate, not LimitReached.
        var addresses = (await connection.QueryAsync<string>(
            "SELECT address FROM mail_recipients WHERE account_id = @accountId AND point_id = @pointId;", new { accountId, pointId }, transaction)).ToList();
        if (addresses.Contains(recipient.Address, StringComparer.OrdinalIgnoreCase))
            return MailInsertOutcome.Duplicate;
        if (addresses.Count >= maxPerPoint)
            return MailInsertOutcome.LimitReached;
        // The seq runs over the whole account, not per point, so it can order one point's list as
        // well as an account's recipients in AlertTargetsAsync. Members such as recipient.Address
        // pass their own names on to the SQL parameters, so renaming one means changing the
        // statement.
        await connection.ExecuteAsync(
            """
            INSERT INTO mail_recipients (account_id, point_id, id, seq, address, language, time_zone, send_start_time, send_end_time,
                                         rain_cloud_alert, rainfall_amount_alert, alert_interval, created_utc)
            VALUES (@accountId, @pointId, @id, (SELECT COALESCE(MAX(seq), 0) + 1 FROM mail_recipients WHERE account_id = @accountId), @Address, @Language, @TimeZone, @SendStartTime, @SendEndTime,
                    @RainCloudAlertSetting, @RainfallAmountAlertSetting, @AlertInterval, @now);
            """,
            new
            {
                accountId, pointId, id = NewId(), recipient.Address, recipient.Language, recipient.TimeZone, recipient.SendStartTime, recipient.SendEndTime,
                recipient.RainCloudAlertSetting, recipient.RainfallAmountAlertSetting, recipient.AlertInterval, now = Now(),
            },
            transaction);
        await transaction.CommitAsync();
        return MailInsertOutcome.Created;
    }

    public async Task<bool> DeleteMailAsync(long accountId, string pointCode, IReadOnlyCollection<string> addresses)
    {
        // Lowered before repeats are dropped, so two spellings that differ only in case count
        // once, as they match one row. The length can then be compared with the number of rows
        // deleted.
        var lowered = addresses.Select(a => a.ToLowerInvariant()).Distinct(StringComparer.Ordinal).ToArray();
        await using var connection = await _source.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var pointId = await PointIdAsync(connection, transaction, accountId, pointCode);
        if (pointId is null)
            return false;
        var deleted = await connection.ExecuteAsync(
            "DELETE FROM mail_recipients WHERE account_id = @accountId AND point_id = @pointId AND lower(address) = ANY(@lowered);",
            new { accountId, pointId, lowered }, transaction);
        // An address that matched no row makes the counts differ; leaving without a commit brings
        // back those already deleted.
        if (deleted != lowered.Length)
            return false;
        await transaction.CommitAsync();
        return true;
    }

    public async Task<MailRecipient?> FindMailAsync(long accountId, string pointCode, string address)
    {
        await using var connection = await _source.OpenConnectionAsync();
        // The join ties the recipient to the point's code and the account in one query, so an
        // unknown point and an unknown address both give null. The unique index on lower(address)
        // per point allows one row at most.
        var row = await connection.QuerySingleOrDefaultAsync<MailRow>(
            $"""
            SELECT {StoreSql.MailColumns}
            FROM mail_recipients m JOIN points p ON p.account_id = m.account_id AND p.id = m.point_id
            WHERE p.account_id = @accountId AND p.code = @pointCode AND lower(m.address) = lower(@address);
            """,
            new { accountId, pointCode, address });
        return row?.ToRecipient();
    }

    public async Task<bool> UpdateMailAsync(long accountId, string pointCode, MailRecipient recipient)
    {
        await using var connection = await _source.OpenConnectionAsync();
        // The address only selects the row and is not rewritten, so its stored spelling stays. For
        // an unknown point the subquery is NULL, which equals nothing, and the result is false.
        return await connection.ExecuteAsync(
            """
            UPDATE mail_recipients
            SET language = @Language, time_zone = @TimeZone, send_start_time = @SendStartTime, send_end_time = @SendEndTime,
                rain_cloud_alert = @RainCloudAlertSetting, rainfall_amount_alert = @RainfallAmountAlertSetting, alert_interval = @AlertInterval
            WHERE account_id = @accountId AND lower(address) = lower(@Address)
              AND point_id = (SELECT id FROM points WHERE account_id = @accountId AND code = @pointCode);
            """,
            new
            {
                accountId, pointCode, recipient.Address, recipient.Language, recipient.TimeZone, recipient.SendStartTime, recipient.SendEndTime,
                recipient.RainCloudAlertSetting, recipient.RainfallAmountAlertSetting, recipient.AlertInterval,
            }) == 1;
    }

    // The alert sender's side.

    public async Task<IReadOnlyList<AlertTarget>> AlertTargetsAsync(string clusterId)
    {
        await using var connection = await _source.OpenConnectionAsync();
        // Reads across accounts, by cluster alone. The place's address gets the alias pointAddress
        // so that it stays apart from the recipient's own.
        var rows = await connection.QueryAsync<TargetRow>(
            $"""
            SELECT m.id AS recipientId, p.code, p.cluster_id AS clusterId, p.lat, p.lon, p.address AS pointAddress, p.name, {StoreSql.MailColumns}
            FROM mail_recipients m JOIN points p ON p.account_id = m.account_id AND p.id = m.point_id
            WHERE p.cluster_id = @clusterId
            ORDER BY m.account_id, m.seq;
            """,
            new { clusterId });
        return rows.Select(r => r.ToTarget()).ToList();
    }

    public async Task<IReadOnlyList<AlertConditionState>> AlertStatesAsync(IReadOnlyCollection<long> recipientIds)
    {
        // Saves a round trip, as no ids can match no rows. A recipient without a recorded state
        // simply has no entry in the result, so callers must allow for missing ones.
        if (recipientIds.Count == 0)
            return [];
        await using var connection = await _source.OpenConnectionAsync();
        var rows = await connection.QueryAsync<(long RecipientId, int Condition, DateTime? LastNotifiedUtc, bool Holding)>(
            "SELECT recipient_id, condition, last_notified_utc, holding FROM alert_state WHERE recipient_id = ANY(@ids);",
            new { ids = recipientIds.ToArray() });
        return rows.Select(r => new AlertConditionState(r.RecipientId, (AlertCondition)r.Condition, AsUtc(r.LastNotifiedUtc), r.Holding)).ToList();
    }

    /// <summary>
    /// States and mail are committed together: a state saved without its mail would count as
    /// notified though nothing was queued, and the reverse would leave mail with no record of its
    /// trigger in the state.
    /// </summary>
    public async Task<int> RecordEvaluationAsync(IReadOnlyCollection<AlertConditionState> states, IReadOnlyCollection<OutboxMail> mail)
    {
        if (states.Count == 0 && mail.Count == 0)
            return 0;
        await using var connection = await _source.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // A recipient deleted since it was read has no state to keep and no mail to get.
        foreach (var state in states)
            await connection.ExecuteAsync(
                """
                INSERT INTO alert_state (account_id, recipient_id, condition, last_notified_utc, holding)
                SELECT m.account_id, m.id, @condition, @LastNotifiedUtc, @Holding FROM mail_recipients m WHERE m.id = @RecipientId
                ON CONFLICT (account_id, recipient_id, condition) DO UPDATE SET last_notified_utc = excluded.last_notified_utc, holding = excluded.holding;
                """,
                new { state.RecipientId, condition = (int)state.Condition, state.LastNotifiedUtc, state.Holding }, transaction);
        var queued = 0;
        // Each insert adds 1 or 0 to the count. Of three mails, one with a known trigger key and
        // one whose recipient is gone, the result is 1. Selecting from mail_recipients supplies
        // the account id, and next_attempt_utc starts at the creation time, so new mail is due at
        // once.
        foreach (var item in mail)
            queued += await connection.ExecuteAsync(
                """
                INSERT INTO alert_outbox (account_id, id, trigger_key, recipient_id, address, message_id, message, created_utc, next_attempt_utc)
                SELECT m.account_id, @id, @TriggerKey, m.id, @Address, @MessageId, @Message, @CreatedUtc, @CreatedUtc
                FROM mail_recipients m WHERE m.id = @RecipientId
                ON CONFLICT DO NOTHING;
                """,
                new { id = NewId(), item.TriggerKey, item.RecipientId, item.Address, item.MessageId, item.Message, item.CreatedUtc }, transaction);
        await transaction.CommitAsync();
        return queued;
    }

    public async Task<IReadOnlyList<OutboxEntry>> DueMailAsync(DateTime nowUtc, int max)
    {
        await using var connection = await _source.OpenConnectionAsync();
        // Reading marks nothing: a mail stays due until MarkSentAsync or MarkFailedAsync changes
        // it, which is why instances need the lease. The id only settles ties, as it is random.
        var rows = await connection.QueryAsync<OutboxRow>(
            StoreSql.OutboxSelect + " WHERE sent_utc IS NULL AND abandoned_utc IS NULL AND next_attempt_utc <= @nowUtc ORDER BY next_attempt_utc, created_utc, id LIMIT @max;",
            new { nowUtc, max });
        return rows.Select(r => r.ToEntry()).ToList();
    }

    public async Task<DateTime?> NextMailDueAsync()
    {
        await using var connection = await _source.OpenConnectionAsync();
        // MIN over no rows is NULL and stays null through AsUtc. The time may lie in the past when
        // mail is already overdue.
        return AsUtc(await connection.ExecuteScalarAsync<DateTime?>(
            "SELECT MIN(next_attempt_utc) FROM alert_outbox WHERE sent_utc IS NULL AND abandoned_utc IS NULL;"));
    }

    public async Task<long> UnsentMailCountAsync()
    {
        await using var connection = await _source.OpenConnectionAsync();
        return await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM alert_outbox WHERE sent_utc IS NULL AND abandoned_utc IS NULL;");
    }

    public async Task MarkSentAsync(long id, DateTime sentUtc)
    {
        await using var connection = await _source.OpenConnectionAsync();
        // The successful attempt counts too, so a mail that failed twice and then went out ends
        // with 3. A set sent_utc takes it out of the queries for waiting mail.
        await connection.ExecuteAsync("UPDATE alert_outbox SET sent_utc = @sentUtc, attempts = attempts + 1 WHERE id = @id;", new { id, sentUtc });
    }

    public async Task MarkFailedAsync(long id, string error, DateTime nextAttemptUtc, bool abandon)
    {
        await using var connection = await _source.OpenConnectionAsync();
        // The next attempt is stored even when the mail is given up, but has no effect then,
        // because the waiting-mail queries skip rows with abandoned_utc set.
        await connection.ExecuteAsync(
            """
            UPDATE alert_outbox SET attempts = attempts + 1, last_error = @error, next_attempt_utc = @nextAttemptUtc,
                                    abandoned_utc = CASE WHEN @abandon THEN @now ELSE NULL END
            WHERE id = @id;
            """,
            new { id, error, nextAttemptUtc, abandon, now = Now() });
    }

    public async Task<bool> TryHoldLeaseAsync(string name, string holder, DateTime nowUtc, DateTime expiresUtc)
    {
        await using var connection = await _source.OpenConnectionAsync();
        // One affected row means the lease was taken or renewed, none that another holder has it.
        // The times come from the caller, so instances with clocks far apart would judge the
        // expiry differently.
        return await connection.ExecuteAsync(StoreSql.HoldLease, new { name, holder, now = nowUtc, expires = expiresUtc }) == 1;
    }

    public async Task ReleaseLeaseAsync(string name, string holder)
    {
        await using var connection = await _source.OpenConnectionAsync();
        await connection.ExecuteAsync(StoreSql.ReleaseLease, new { name, holder });
    }

    public async Task<IReadOnlyList<OutboxEntry>> OutboxAsync()
    {
        await using var connection = await _source.OpenConnectionAsync();
        // Includes sent and abandoned mail, unlike DueMailAsync, and has no limit on the number of
        // rows.
        var rows = await connection.QueryAsync<OutboxRow>(StoreSql.OutboxSelect + " ORDER BY created_utc, id;");
        return rows.Select(r => r.ToEntry()).ToList();
    }

    public ValueTask DisposeAsync() => _source.DisposeAsync();

    /// <summary>
    /// The lock lasts until the transaction ends and holds back only others that lock the same row,
    /// so a new write with a per-account limit has to call this first. Different accounts do not
    /// wait for each other. An id without an account locks nothing and raises no error.
    /// </summary>
    private static Task LockAccountAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, long accountId)
        => connection.ExecuteAsync("SELECT 1 FROM accounts WHERE id = @accountId FOR UPDATE;", new { accountId }, transaction);

    /// <summary>
    /// Turns the public code into the internal id within one account; a code of another account
    /// gives null, like an unknown one. Callers inside a transaction pass it on, so that the lookup
    /// belongs to it.
    /// </summary>
    private static Task<long?> PointIdAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, long accountId, string pointCode)
        => connection.ExecuteScalarAsync<long?>(
            "SELECT id FROM points WHERE account_id = @accountId AND code = @pointCode;", new { accountId, pointCode }, transaction);

    /// <summary>
    /// The &amp; binds before the |: the mask clears the sign bit, then the lowest bit is set. The
    /// result is positive, odd and never 0; eight bytes of 0xFF give long.MaxValue. That leaves 62
    /// random bits, and the key constraints would reject a repeat.
    /// </summary>
    private static long NewId() => BitConverter.ToInt64(RandomNumberGenerator.GetBytes(8)) & long.MaxValue | 1;

    /// <summary>
    /// Has kind Utc, which Npgsql expects for a TIMESTAMPTZ parameter.
    /// </summary>
    private DateTime Now() => _time.GetUtcNow().UtcDateTime;

    /// <summary>
    /// Gives times read from the database the kind Utc, so that comparisons and later parameters
    /// agree. A value of kind Utc keeps its time, a local one is converted, and null stays null;
    /// callers with a column that cannot be null unwrap the result with !.Value.
    /// </summary>
    private static DateTime? AsUtc(DateTime? value) => value is { } v ? DateTime.SpecifyKind(v.ToUniversalTime(), DateTimeKind.Utc) : null;

    /// <summary>
    /// Dapper fills this through the setters by matching column names, so the property names must
    /// agree with those StoreSql.OutboxSelect yields. A column that matches none would leave the
    /// default in place without an error.
    /// </summary>
    private sealed class OutboxRow
    {
        public long Id { get; set; }
        public string TriggerKey { get; set; } = "";
        public string Address { get; set; } = "";
        public string MessageId { get; set; } = "";
        public byte[] Message { get; set; } = [];
        public DateTime CreatedUtc { get; set; }
        public int Attempts { get; set; }
        public string? LastError { get; set; }
        public DateTime? SentUtc { get; set; }
        public DateTime? AbandonedUtc { get; set; }

        /// <summary>
        /// The step that makes the times Utc, so rows should leave the store only through it.
        /// </summary>
        public OutboxEntry ToEntry() => new(Id, TriggerKey, Address, MessageId, Message, AsUtc(CreatedUtc)!.Value, Attempts, LastError, AsUtc(SentUtc), AsUtc(AbandonedUtc));
    }
}
