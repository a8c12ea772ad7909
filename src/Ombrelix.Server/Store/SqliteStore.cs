/*
 * Keeps accounts, sessions, points, radar names, mail recipients, login failures and protection
 * keys in SQLite through Dapper. InitialiseAsync has to run first, since it creates the tables
 * that the queries use. Database methods open their own connection through OpenAsync and dispose
 * it, so calls share no more than the connection string, the path and the clock. Where a read
 * decides a later write, both run in one transaction, and leaving before the commit rolls it back.
 * A point code is matched together with the account id, so another account's point looks the same
 * as a missing one.
 */
using System.Data;
using System.Globalization;
using Dapper;
using Microsoft.Data.Sqlite;
using Ombrelix.Server.Hosting;

namespace Ombrelix.Server.Store;

/// <summary>The store in one SQLite file; every statement is parameterised.</summary>
public sealed partial class SqliteStore : IOmbrelixStore
{
    private readonly string _connectionString;
    private readonly string _path;
    /// <summary>
    /// Supplies the time for Now(), used for creation and similar stamps. Methods that take nowUtc
    /// go by the caller's time instead.
    /// </summary>
    private readonly TimeProvider _time;

    public SqliteStore(string databasePath, TimeProvider time)
    {
        // SQLite enforces foreign keys per connection, so the setting belongs in the string that
        // each connection uses; the schema's cascading deletes depend on it. The timeout is in
        // seconds and lets a statement wait for another writer's lock before it fails.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            ForeignKeys = true,
            DefaultTimeout = 30,
            Pooling = true,
        }.ToString();
        _time = time;
        _path = databasePath;
    }

    /// <summary>
    /// The version this code brings a store to, not one read from the file.
    /// </summary>
    public int SchemaVersion => SqliteMigrations.Scripts.Count;

    /// <summary>
    /// Brings the file up to SchemaVersion and can be run at each start: a current store runs no
    /// scripts. The scripts and their version rows commit together, and SQLite rolls back table
    /// creation as well, so a failure halfway leaves the store at its old version.
    /// </summary>
    public async Task InitialiseAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync();
        // SQLite cannot switch to WAL inside a transaction, so this comes before it begins. WAL
        // lets readers carry on while another connection writes.
        await connection.ExecuteAsync("PRAGMA journal_mode=WAL;");
        // This provider takes the write lock as the transaction begins. A second process starting
        // on the same file waits here and then reads the version that the first one committed.
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancellationToken);
        await connection.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);", transaction: transaction);
        // A new file has no version rows, so MAX gives NULL and current becomes 0. Each script
        // adds its own row, hence the maximum. A store above the known versions is refused before
        // any script touches it.
        var current = await connection.ExecuteScalarAsync<long?>("SELECT MAX(version) FROM schema_version;", transaction: transaction) ?? 0;
        if (current > SqliteMigrations.Scripts.Count)
            throw new InvalidOperationException($"The store has schema version {current}; this server knows up to {SqliteMigrations.Scripts.Count}.");
        for (var version = (int)current + 1; version <= SqliteMigrations.Scripts.Count; version++)
        {
            await connection.ExecuteAsync(SqliteMigrations.Scripts[version - 1], transaction: transaction);
            await connection.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@version);", new { version }, transaction);
        }
        // On a store that is already current nothing above has changed a row, so this update,
        // which alters no value, is what forces a write. Other SQLite errors pass through
        // unwrapped.
        try
        {
            // A store that can be read but not written would start and then fail every change: find out now.
            await connection.ExecuteAsync("UPDATE schema_version SET version = version;", transaction: transaction);
            await transaction.CommitAsync(cancellationToken);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 8 or 13 or 14) // read-only, full, cannot open
        {
            throw new StartupFailure($"The store {_path} cannot be written ({e.Message.TrimEnd('.')}); the server needs a writable store and data folder.", e);
        }
    }

    /// <summary>
    /// A window begins at its first failure, and later failures do not extend it. With a 15-minute
    /// window begun at 10:00, the count holds up to 10:15 and is gone at exactly 10:15, when
    /// default is returned, as it is for an unknown key. The old row stays in the table until the
    /// next failure overwrites it.
    /// </summary>
    public async Task<LoginFailures> LoginFailuresAsync(string userKey, DateTime nowUtc, TimeSpan window)
    {
        await using var connection = await OpenAsync();
        var row = await connection.QuerySingleOrDefaultAsync<(string WindowStart, long Failures, string ClosedUntil)?>(
            "SELECT window_start, failures, closed_until FROM login_failures WHERE user_key = @userKey;", new { userKey });
        return row is { } r && ParseUtc(r.WindowStart) > nowUtc - window ? new LoginFailures((int)r.Failures, ParseUtc(r.ClosedUntil)) : default;
    }

    /// <summary>
    /// Adds one failure and returns the new count with the closing time. If two are on record in
    /// the current window and closeFor(3) gives 30 seconds, the result is 3 and nowUtc plus 30
    /// seconds. Reading and writing in one transaction keeps two failures at the same moment from
    /// being counted as one. closeFor runs while that transaction is open, so it should be quick.
    /// </summary>
    public async Task<LoginFailures> RecordLoginFailureAsync(string userKey, DateTime nowUtc, TimeSpan window, Func<int, TimeSpan> closeFor)
    {
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var row = await connection.QuerySingleOrDefaultAsync<(string WindowStart, long Failures, string ClosedUntil)?>(
            "SELECT window_start, failures, closed_until FROM login_failures WHERE user_key = @userKey;", new { userKey }, transaction);
        // The window test must match the one in LoginFailuresAsync, or the two would disagree on
        // the count. Once the window has passed, a new one starts now with a count of 1.
        var (start, failures) = row is { } r && ParseUtc(r.WindowStart) > nowUtc - window ? (ParseUtc(r.WindowStart), (int)r.Failures + 1) : (nowUtc, 1);
        var wait = closeFor(failures);
        // A zero wait leaves the closing time on record as it was, even when the count has just
        // restarted. With no row it is the earliest DateTime, which lies in the past and still
        // satisfies the NOT NULL column.
        var closed = wait > TimeSpan.Zero ? nowUtc + wait : row is { } kept ? ParseUtc(kept.ClosedUntil) : default;
        await connection.ExecuteAsync(
            """
            INSERT INTO login_failures (user_key, window_start, failures, closed_until) VALUES (@userKey, @start, @failures, @closed)
            ON CONFLICT (user_key) DO UPDATE SET window_start = excluded.window_start, failures = excluded.failures, closed_until = excluded.closed_until;
            """,
            new { userKey, start = Format(start), failures, closed = Format(closed) }, transaction);
        await transaction.CommitAsync();
        return new LoginFailures(failures, closed);
    }

    /// <summary>
    /// Both styles are needed to get UTC back: by default DateTime.Parse turns text ending in Z
    /// into local time, and comparing that with nowUtc would be off by the zone's offset.
    /// </summary>
    private static DateTime ParseUtc(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    public async Task<IReadOnlyList<string>> ProtectionKeysAsync()
    {
        await using var connection = await OpenAsync();
        return (await connection.QueryAsync<string>("SELECT xml FROM protection_keys ORDER BY name;")).ToList();
    }

    /// <summary>
    /// A name already present keeps its stored xml, and the caller is not told.
    /// </summary>
    public async Task AddProtectionKeyAsync(string name, string xml)
    {
        await using var connection = await OpenAsync();
        await connection.ExecuteAsync("INSERT INTO protection_keys (name, xml) VALUES (@name, @xml) ON CONFLICT (name) DO NOTHING;", new { name, xml });
    }

    /// <summary>
    /// The count is thrown away; finishing without an exception is the result. It fails if the file
    /// cannot be opened or read, or if InitialiseAsync has not created the table.
    /// </summary>
    public async Task CheckAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync();
        await connection.ExecuteScalarAsync<long>(new CommandDefinition("SELECT COUNT(*) FROM schema_version;", cancellationToken: cancellationToken));
    }

    /// <summary>Drops idle pooled connections to the file, so that its folder can be removed.</summary>
    public void ReleaseConnections()
    {
        // Pools are found by connection string, so a connection that is never opened is enough to
        // point at the right one.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>
    /// The column's NOCASE collation makes "anna" find "Anna", for ASCII letters, and the account
    /// comes back with the stored spelling. UNIQUE under the same collation rules out a second
    /// match.
    /// </summary>
    public async Task<Account?> FindAccountAsync(string userName)
    {
        await using var connection = await OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<Account>(
            "SELECT id, user_name AS userName, password_hash AS passwordHash, seed_fingerprint AS seedFingerprint FROM accounts WHERE user_name = @userName;",
            new { userName });
    }

    public async Task<Account?> CreateAccountAsync(string userName, string passwordHash, string? seedFingerprint = null)
    {
        await using var connection = await OpenAsync();
        // RETURNING gives no row when the insert is skipped, so a null id means the name is taken,
        // also in another letter case. Doing it in one statement leaves no gap between check and
        // insert.
        var id = await connection.ExecuteScalarAsync<long?>(
            """
            INSERT INTO accounts (user_name, password_hash, seed_fingerprint, created_utc)
            VALUES (@userName, @passwordHash, @seedFingerprint, @now)
            ON CONFLICT (user_name) DO NOTHING
            RETURNING id;
            """,
            new { userName, passwordHash, seedFingerprint, now = Now() });
        return id is null ? null : new Account(id.Value, userName, passwordHash, seedFingerprint);
    }

    /// <summary>
    /// Both columns are written together, so a null fingerprint clears the stored one. An unknown
    /// account id changes nothing and is not reported.
    /// </summary>
    public async Task SetPasswordAsync(long accountId, string passwordHash, string? seedFingerprint)
    {
        await using var connection = await OpenAsync();
        await connection.ExecuteAsync(
            "UPDATE accounts SET password_hash = @passwordHash, seed_fingerprint = @seedFingerprint WHERE id = @accountId;",
            new { accountId, passwordHash, seedFingerprint });
    }

    /// <summary>
    /// Each new session first clears out those of all accounts that have expired, which keeps the
    /// table from growing without end. A token hash already in use, or an unknown account, makes
    /// the insert throw.
    /// </summary>
    public async Task CreateSessionAsync(string tokenHash, long accountId, DateTime expiresUtc)
    {
        await using var connection = await OpenAsync();
        await connection.ExecuteAsync(
            """
            DELETE FROM sessions WHERE expires_utc <= @now;
            INSERT INTO sessions (token_hash, account_id, created_utc, expires_utc) VALUES (@tokenHash, @accountId, @now, @expires);
            """,
            new { tokenHash, accountId, now = Now(), expires = Format(expiresUtc) });
    }

    /// <summary>
    /// A session ends at the very moment of its expiry: one that expires at 12:00 is not found at
    /// 12:00. This agrees with the &lt;= in CreateSessionAsync, so a row that is purged there could
    /// no longer be found here.
    /// </summary>
    public async Task<Account?> FindSessionAccountAsync(string tokenHash, DateTime nowUtc)
    {
        await using var connection = await OpenAsync();
        return await connection.QuerySingleOrDefaultAsync<Account>(
            """
            SELECT a.id, a.user_name AS userName, a.password_hash AS passwordHash, a.seed_fingerprint AS seedFingerprint
            FROM sessions s JOIN accounts a ON a.id = s.account_id
            WHERE s.token_hash = @tokenHash AND s.expires_utc > @now;
            """,
            new { tokenHash, now = Format(nowUtc) });
    }

    public async Task DeleteSessionAsync(string tokenHash)
    {
        await using var connection = await OpenAsync();
        await connection.ExecuteAsync("DELETE FROM sessions WHERE token_hash = @tokenHash;", new { tokenHash });
    }

    /// <summary>
    /// The index on (account_id, id) serves both the filter and the order.
    /// </summary>
    public async Task<IReadOnlyList<StoredPoint>> ListPointsAsync(long accountId)
    {
        await using var connection = await OpenAsync();
        var rows = await connection.QueryAsync<PointRow>(
            "SELECT code, cluster_id AS clusterId, lat, lon, address, name FROM points WHERE account_id = @accountId ORDER BY id;",
            new { accountId });
        return rows.Select(r => r.ToPoint()).ToList();
    }

    /// <summary>
    /// The limit check gets the same connection and transaction as the insert, so no other writer
    /// can add a point between the two. A refusal is handed back as it is, and nothing has been
    /// written by then.
    /// </summary>
    public async Task<PointInsertOutcome> InsertPointAsync(long accountId, NewPoint point, int maxPoints)
    {
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        if (await PointLimits.RefusalAsync(connection, transaction, accountId, point, maxPoints) is { } refusal)
            return refusal;
        // Codes are unique across all accounts; a clash makes the insert throw and the transaction
        // roll back.
        var code = PointCodes.New();
        await connection.ExecuteAsync(
            """
            INSERT INTO points (account_id, code, cluster_id, lat, lon, address, name, created_utc)
            VALUES (@accountId, @code, @clusterId, @lat, @lon, @address, @name, @now);
            """,
            new { accountId, code, clusterId = point.ClusterId, lat = (double)point.Latitude, lon = (double)point.Longitude, address = point.Address, name = point.Name, now = Now() },
            transaction);
        await transaction.CommitAsync();
        return new PointInsertOutcome(PointInsertStatus.Created, code);
    }

    /// <summary>
    /// SQLite counts matched rows, not altered ones, so setting the same name and address again
    /// still gives true. False means that the account has no such point.
    /// </summary>
    public async Task<bool> RenamePointAsync(long accountId, string pointCode, string name, string address)
    {
        await using var connection = await OpenAsync();
        var changed = await connection.ExecuteAsync(
            "UPDATE points SET name = @name, address = @address WHERE account_id = @accountId AND code = @pointCode;",
            new { accountId, pointCode, name, address });
        return changed == 1;
    }

    /// <summary>
    /// Deletes all the given points or none. For codes A, B and B the target is 2; if the account
    /// owns just A, one row goes, the counts differ and the delete is undone. An empty collection
    /// gives true.
    /// </summary>
    public async Task<bool> DeletePointsAsync(long accountId, IReadOnlyCollection<string> pointCodes)
    {
        // Repeats must go, or the row count could not match. Ordinal is how SQLite compares the
        // code column.
        var codes = pointCodes.Distinct(StringComparer.Ordinal).ToArray();
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var deleted = await connection.ExecuteAsync(
            "DELETE FROM points WHERE account_id = @accountId AND code IN @codes;", new { accountId, codes }, transaction);
        // Recipients removed by the cascade are not part of this count.
        if (deleted != codes.Length)
            return false; // rolled back on dispose
        await transaction.CommitAsync();
        return true;
    }

    /// <summary>
    /// Radars that the account has not named are absent. The primary key rules out duplicate ids,
    /// on which ToDictionary would throw.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, string>> RadarNamesAsync(long accountId)
    {
        await using var connection = await OpenAsync();
        var rows = await connection.QueryAsync<(string RadarId, string Name)>(
            "SELECT radar_id, name FROM radar_names WHERE account_id = @accountId;", new { accountId });
        return rows.ToDictionary(r => r.RadarId, r => r.Name, StringComparer.Ordinal);
    }

    public async Task SetRadarNameAsync(long accountId, string radarId, string name)
    {
        await using var connection = await OpenAsync();
        await connection.ExecuteAsync(
            """
            INSERT INTO radar_names (account_id, radar_id, name) VALUES (@accountId, @radarId, @name)
            ON CONFLICT (account_id, radar_id) DO UPDATE SET name = excluded.name;
            """,
            new { accountId, radarId, name });
    }

    /// <summary>
    /// Null means that the account has no such point; an empty list means that the point has no
    /// recipients.
    /// </summary>
    public async Task<IReadOnlyList<string>?> ListMailAsync(long accountId, string pointCode)
    {
        await using var connection = await OpenAsync();
        var pointId = await PointIdAsync(connection, null, accountId, pointCode);
        if (pointId is null)
            return null;
        var addresses = await connection.QueryAsync<string>(
            "SELECT address FROM mail_recipients WHERE point_id = @pointId ORDER BY id;", new { pointId });
        return addresses.ToList();
    }

    /// <summary>
    /// The order of the checks decides the answer. With maxPerPoint 5 and five addresses stored,
    /// adding one of them again gives Duplicate and a new one gives LimitReached. The transaction
    /// holds the count steady until the insert.
    /// </summary>
    public async Task<MailInsertOutcome> AddMailAsync(long accountId, string pointCode, MailRecipient recipient, int maxPerPoint)
    {
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var pointId = await PointIdAsync(connection, transaction, accountId, pointCode);
        if (pointId is null)
            return MailInsertOutcome.NoSuchPoint;
        var existing = await connection.QueryAsync<string>(
            "SELECT address FROM mail_recipients WHERE point_id = @pointId;", new { pointId }, transaction);
        var addresses = existing.ToList();
        if (addresses.Contains(recipient.Address, StringComparer.OrdinalIgnoreCase))
            return MailInsertOutcome.Duplicate;
        if (addresses.Count >= maxPerPoint)
            return MailInsertOutcome.LimitReached;
        // Dapper binds by member name, so the recipient's property names are also the parameter
        // names in the SQL.
        await connection.ExecuteAsync(
            """
            INSERT INTO mail_recipients (point_id, address, language, time_zone, send_start_time, send_end_time,
                                         rain_cloud_alert, rainfall_amount_alert, alert_interval)
            VALUES (@pointId, @Address, @Language, @TimeZone, @SendStartTime, @SendEndTime,
                    @RainCloudAlertSetting, @RainfallAmountAlertSetting, @AlertInterval);
            """,
            new
            {
                pointId, recipient.Address, recipient.Language, recipient.TimeZone, recipient.SendStartTime, recipient.SendEndTime,
                recipient.RainCloudAlertSetting, recipient.RainfallAmountAlertSetting, recipient.AlertInterval,
            },
            transaction);
        await transaction.CommitAsync();
        return MailInsertOutcome.Created;
    }

    /// <summary>
    /// All or nothing, as in DeletePointsAsync. An empty list gives true if the point exists and
    /// false if it does not.
    /// </summary>
    public async Task<bool> DeleteMailAsync(long accountId, string pointCode, IReadOnlyCollection<string> addresses)
    {
        // The address column ignores case, so "Ann" and "ANN" match one row; counted as two, they
        // would make the check below fail.
        var distinct = addresses.Distinct(StringComparer.OrdinalIgnoreCase).ToArray();
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var pointId = await PointIdAsync(connection, transaction, accountId, pointCode);
        if (pointId is null)
            return false;
        var deleted = await connection.ExecuteAsync(
            "DELETE FROM mail_recipients WHERE point_id = @pointId AND address IN @distinct;", new { pointId, distinct }, transaction);
        if (deleted != distinct.Length)
            return false;
        await transaction.CommitAsync();
        return true;
    }

    /// <summary>
    /// Null covers both an unknown point and an unknown address. Point codes are unique, and so is
    /// an address within its point, so at most one row matches.
    /// </summary>
    public async Task<MailRecipient?> FindMailAsync(long accountId, string pointCode, string address)
    {
        await using var connection = await OpenAsync();
        var row = await connection.QuerySingleOrDefaultAsync<MailRow>(
            $"""
            SELECT {StoreSql.MailColumns}
            FROM mail_recipients m JOIN points p ON p.id = m.point_id
            WHERE p.account_id = @accountId AND p.code = @pointCode AND m.address = @address;
            """,
            new { accountId, pointCode, address });
        return row?.ToRecipient();
    }

    /// <summary>
    /// The address picks the row, so it cannot be changed here. For an unknown point the subquery
    /// is NULL, which equals nothing, and the result is false.
    /// </summary>
    public async Task<bool> UpdateMailAsync(long accountId, string pointCode, MailRecipient recipient)
    {
        await using var connection = await OpenAsync();
        var changed = await connection.ExecuteAsync(
            """
            UPDATE mail_recipients
            SET language = @Language, time_zone = @TimeZone, send_start_time = @SendStartTime, send_end_time = @SendEndTime,
                rain_cloud_alert = @RainCloudAlertSetting, rainfall_amount_alert = @RainfallAmountAlertSetting, alert_interval = @AlertInterval
            WHERE address = @Address
              AND point_id = (SELECT id FROM points WHERE account_id = @accountId AND code = @pointCode);
            """,
            new
            {
                accountId, pointCode, recipient.Address, recipient.Language, recipient.TimeZone, recipient.SendStartTime, recipient.SendEndTime,
                recipient.RainCloudAlertSetting, recipient.RainfallAmountAlertSetting, recipient.AlertInterval,
            });
        return changed == 1;
    }

    /// <summary>
    /// Uses the caller's connection so that the lookup sees the caller's transaction. That
    /// transaction must be passed on: the provider rejects a command without it while one is open.
    /// </summary>
    private static Task<long?> PointIdAsync(SqliteConnection connection, IDbTransaction? transaction, long accountId, string pointCode)
        => connection.ExecuteScalarAsync<long?>(
            "SELECT id FROM points WHERE account_id = @accountId AND code = @pointCode;", new { accountId, pointCode }, transaction);

    /// <summary>
    /// The caller owns the connection and must dispose it, which returns it to the pool. Opening
    /// creates the file if it is missing, but not its folder.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        return connection;
    }

    private string Now() => Format(_time.GetUtcNow().UtcDateTime);

    /// <summary>
    /// The fixed width makes text order equal time order, which the expiry and due queries rely on:
    /// 09:05 sorts before 10:00 because of its leading zero. Seven decimals keep every tick, so
    /// parsing gives the same time back. The Z is a literal and nothing is converted, so the
    /// argument must already be UTC.
    /// </summary>
    internal static string Format(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);
}
