/*
 * Lays out the database that SqliteStore works on. InitialiseAsync reads the highest version
 * recorded in the store, runs the scripts above it in one transaction and records each as it goes;
 * SchemaVersion is the length of the list. Accounts own sessions, points and radar names, points
 * own mail recipients, and recipients own alert state and outbox mail. ON DELETE CASCADE follows
 * those links, so deleting an account clears the whole chain. Leases, protection keys and login
 * failures refer to no other table.
 */
namespace Ombrelix.Server.Store;

/// <summary>The schema, one script per version; a store at version n runs the scripts after n in order.</summary>
internal static class SqliteMigrations
{
    /// <summary>
    /// A script's version is its index plus one, so new scripts go at the end: a store at version 2
    /// runs Scripts[2], Scripts[3] and Scripts[4] and ends at 5. Changing or reordering a script
    /// that a store has already run has no effect on that store, which then differs from a new one.
    /// Times are TEXT as SqliteStore.Format writes them, because the queries compare and sort them
    /// as text. The partial index on alert_outbox repeats the condition that the due-mail queries
    /// use; keep the two alike.
    /// </summary>
    public static readonly IReadOnlyList<string> Scripts =
    [
        """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY,
            user_name TEXT NOT NULL UNIQUE COLLATE NOCASE,
            password_hash TEXT NOT NULL,
            seed_fingerprint TEXT NULL,
            created_utc TEXT NOT NULL
        );
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            created_utc TEXT NOT NULL,
            expires_utc TEXT NOT NULL
        );
        CREATE INDEX ix_sessions_expiry ON sessions(expires_utc);
        CREATE TABLE points (
            id INTEGER PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            code TEXT NOT NULL UNIQUE,
            cluster_id TEXT NOT NULL,
            lat REAL NOT NULL,
            lon REAL NOT NULL,
            address TEXT NOT NULL,
            name TEXT NOT NULL,
            created_utc TEXT NOT NULL
        );
        CREATE INDEX ix_points_account ON points(account_id, id);
        CREATE TABLE radar_names (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            radar_id TEXT NOT NULL,
            name TEXT NOT NULL,
            PRIMARY KEY (account_id, radar_id)
        );
        CREATE TABLE mail_recipients (
            id INTEGER PRIMARY KEY,
            point_id INTEGER NOT NULL REFERENCES points(id) ON DELETE CASCADE,
            address TEXT NOT NULL COLLATE NOCASE,
            language TEXT NOT NULL,
            time_zone TEXT NOT NULL,
            send_start_time TEXT NOT NULL,
            send_end_time TEXT NOT NULL,
            rain_cloud_alert INTEGER NOT NULL,
            rainfall_amount_alert INTEGER NOT NULL,
            alert_interval INTEGER NOT NULL,
            UNIQUE (point_id, address)
        );
        """,
        """
        CREATE TABLE alert_state (
            recipient_id INTEGER NOT NULL REFERENCES mail_recipients(id) ON DELETE CASCADE,
            condition INTEGER NOT NULL,
            last_notified_utc TEXT NULL,
            holding INTEGER NOT NULL,
            PRIMARY KEY (recipient_id, condition)
        );
        CREATE TABLE alert_outbox (
            id INTEGER PRIMARY KEY,
            trigger_key TEXT NOT NULL UNIQUE,
            recipient_id INTEGER NOT NULL REFERENCES mail_recipients(id) ON DELETE CASCADE,
            address TEXT NOT NULL,
            message_id TEXT NOT NULL,
            message BLOB NOT NULL,
            created_utc TEXT NOT NULL,
            attempts INTEGER NOT NULL DEFAULT 0,
            next_attempt_utc TEXT NOT NULL,
            last_error TEXT NULL,
            sent_utc TEXT NULL,
            abandoned_utc TEXT NULL
        );
        CREATE INDEX ix_alert_outbox_due ON alert_outbox(next_attempt_utc) WHERE sent_utc IS NULL AND abandoned_utc IS NULL;
        """,
        """
        CREATE TABLE leases (
            name TEXT PRIMARY KEY,
            holder TEXT NOT NULL,
            expires_utc TEXT NOT NULL
        );
        """,
        """
        CREATE TABLE protection_keys (
            name TEXT PRIMARY KEY,
            xml TEXT NOT NULL
        );
        """,
        """
        CREATE TABLE login_failures (
            user_key TEXT PRIMARY KEY,
            window_start TEXT NOT NULL,
            failures INTEGER NOT NULL,
            closed_until TEXT NOT NULL
        );
        """,
    ];
}
