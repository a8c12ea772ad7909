/*
 * Holds the SQL that builds the PostgreSQL database step by step. PostgresStore.InitialiseAsync
 * runs the scripts a database still lacks, in list order and inside one transaction, and notes
 * each in schema_version. Later scripts build on earlier ones: the alert tables of the second
 * refer to mail_recipients of the first. Constraints and indexes here also carry rules the store's
 * statements lean on: ON CONFLICT needs the unique indexes, lookups by lower(...) match indexes on
 * the same expression, and the cascades let one DELETE on points clear the recipients, alert
 * states and outbox mail below it.
 */
namespace Ombrelix.Server.Store;

/// <summary>
/// The PostgreSQL schema, one script per version, as for SQLite. Written to spread on a distributed engine too: every
/// key of a user's data starts with the account id, ids are random (no sequence), and no statement spans accounts
/// but the alert sender's, which reads the outbox by its own index. Lists keep the order of insertion through a number
/// counted per account ("seq"), taken while the account's row is locked.
/// </summary>
internal static class PostgresMigrations
{
    /// <summary>
    /// The position in the list is the version: Scripts[0] makes version 1, and the five scripts
    /// here lead to version 5. A database at version 3 gets just Scripts[3] and Scripts[4], so a
    /// change to an earlier script would never reach it; a schema change belongs in a new script at
    /// the end. Inserting, removing or reordering scripts would shift the numbers that existing
    /// databases have recorded. A script may hold several statements, but none that PostgreSQL
    /// refuses inside a transaction block, such as CREATE INDEX CONCURRENTLY. The partial index
    /// ix_alert_outbox_due has the same condition as the store's queries for waiting mail and must
    /// change with them.
    /// </summary>
    public static readonly IReadOnlyList<string> Scripts =
    [
        """
        CREATE TABLE accounts (
            id BIGINT PRIMARY KEY,
            user_name TEXT NOT NULL,
            password_hash TEXT NOT NULL,
            seed_fingerprint TEXT NULL,
            created_utc TIMESTAMPTZ NOT NULL
        );
        CREATE UNIQUE INDEX ux_accounts_user_name ON accounts (lower(user_name));
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            account_id BIGINT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            created_utc TIMESTAMPTZ NOT NULL,
            expires_utc TIMESTAMPTZ NOT NULL
        );
        CREATE INDEX ix_sessions_expiry ON sessions (expires_utc);
        CREATE TABLE points (
            account_id BIGINT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            id BIGINT NOT NULL,
            seq BIGINT NOT NULL,
            code TEXT NOT NULL,
            cluster_id TEXT NOT NULL,
            lat DOUBLE PRECISION NOT NULL,
            lon DOUBLE PRECISION NOT NULL,
            address TEXT NOT NULL,
            name TEXT NOT NULL,
            created_utc TIMESTAMPTZ NOT NULL,
            PRIMARY KEY (account_id, id),
            UNIQUE (account_id, code),
            UNIQUE (account_id, seq)
        );
        CREATE INDEX ix_points_cluster ON points (cluster_id);
        CREATE TABLE radar_names (
            account_id BIGINT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            radar_id TEXT NOT NULL,
            name TEXT NOT NULL,
            PRIMARY KEY (account_id, radar_id)
        );
        CREATE TABLE mail_recipients (
            account_id BIGINT NOT NULL,
            point_id BIGINT NOT NULL,
            id BIGINT NOT NULL,
            seq BIGINT NOT NULL,
            address TEXT NOT NULL,
            language TEXT NOT NULL,
            time_zone TEXT NOT NULL,
            send_start_time TEXT NOT NULL,
            send_end_time TEXT NOT NULL,
            rain_cloud_alert INTEGER NOT NULL,
            rainfall_amount_alert INTEGER NOT NULL,
            alert_interval INTEGER NOT NULL,
            created_utc TIMESTAMPTZ NOT NULL,
            PRIMARY KEY (account_id, id),
            FOREIGN KEY (account_id, point_id) REFERENCES points (account_id, id) ON DELETE CASCADE
        );
        CREATE UNIQUE INDEX ux_mail_recipients_address ON mail_recipients (account_id, point_id, lower(address));
        CREATE UNIQUE INDEX ux_mail_recipients_id ON mail_recipients (id);
        """,
        """
        CREATE TABLE alert_state (
            account_id BIGINT NOT NULL,
            recipient_id BIGINT NOT NULL,
            condition INTEGER NOT NULL,
            last_notified_utc TIMESTAMPTZ NULL,
            holding BOOLEAN NOT NULL,
            PRIMARY KEY (account_id, recipient_id, condition),
            FOREIGN KEY (account_id, recipient_id) REFERENCES mail_recipients (account_id, id) ON DELETE CASCADE
        );
        CREATE TABLE alert_outbox (
            account_id BIGINT NOT NULL,
            id BIGINT NOT NULL,
            trigger_key TEXT NOT NULL,
            recipient_id BIGINT NOT NULL,
            address TEXT NOT NULL,
            message_id TEXT NOT NULL,
            message BYTEA NOT NULL,
            created_utc TIMESTAMPTZ NOT NULL,
            attempts INTEGER NOT NULL DEFAULT 0,
            next_attempt_utc TIMESTAMPTZ NOT NULL,
            last_error TEXT NULL,
            sent_utc TIMESTAMPTZ NULL,
            abandoned_utc TIMESTAMPTZ NULL,
            PRIMARY KEY (account_id, id),
            FOREIGN KEY (account_id, recipient_id) REFERENCES mail_recipients (account_id, id) ON DELETE CASCADE
        );
        CREATE UNIQUE INDEX ux_alert_outbox_trigger ON alert_outbox (trigger_key);
        CREATE UNIQUE INDEX ux_alert_outbox_id ON alert_outbox (id);
        CREATE INDEX ix_alert_outbox_due ON alert_outbox (next_attempt_utc) WHERE sent_utc IS NULL AND abandoned_utc IS NULL;
        """,
        """
        CREATE TABLE leases (
            name TEXT PRIMARY KEY,
            holder TEXT NOT NULL,
            expires_utc TIMESTAMPTZ NOT NULL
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
            window_start TIMESTAMPTZ NOT NULL,
            failures INTEGER NOT NULL,
            closed_until TIMESTAMPTZ NOT NULL
        );
        """,
    ];
}
