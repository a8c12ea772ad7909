/*
 * Carries query results from column names to the model records. Dapper fills the settable
 * properties by name, ignoring case, so an SQL alias such as timeZone has to match its property,
 * or that property silently keeps its default. Each row then converts itself into an immutable
 * record, narrowing double to float and long to int.
 */
namespace Ombrelix.Server.Store;

// Rows as Dapper reads them, shared by the stores; whole numbers are read as long, whatever width the database uses.

internal sealed class PointRow
{
    public string Code { get; set; } = "";
    public string ClusterId { get; set; } = "";
    public double Lat { get; set; }
    public double Lon { get; set; }
    public string Address { get; set; } = "";
    public string Name { get; set; } = "";

    /// <summary>
    /// Near longitude 139 a float moves in steps of about 0.000015 degrees, so the narrowing shifts
    /// a point by a metre at most.
    /// </summary>
    public StoredPoint ToPoint() => new(Code, ClusterId, (float)Lat, (float)Lon, Address, Name);
}

internal class MailRow
{
    public string Address { get; set; } = "";
    public string Language { get; set; } = "";
    public string TimeZone { get; set; } = "";
    public string SendStartTime { get; set; } = "";
    public string SendEndTime { get; set; } = "";
    public long RainCloudAlertSetting { get; set; }
    public long RainfallAmountAlertSetting { get; set; }
    public long AlertInterval { get; set; }

    public MailRecipient ToRecipient() => new(Address, Language, TimeZone, SendStartTime, SendEndTime,
        (int)RainCloudAlertSetting, (int)RainfallAmountAlertSetting, (int)AlertInterval);
}

/// <summary>A recipient with the point it watches.</summary>
internal sealed class TargetRow : MailRow
{
    public long RecipientId { get; set; }
    public string Code { get; set; } = "";
    public string ClusterId { get; set; } = "";
    public double Lat { get; set; }
    public double Lon { get; set; }
    public string PointAddress { get; set; } = "";
    public string Name { get; set; } = "";

    /// <summary>
    /// Address, inherited from MailRow, is the recipient's; the point's own comes from
    /// PointAddress, so a query must alias the two columns apart.
    /// </summary>
    public AlertTarget ToTarget() => new(RecipientId, new StoredPoint(Code, ClusterId, (float)Lat, (float)Lon, PointAddress, Name), ToRecipient());
}

internal static class StoreSql
{
    /// <summary>The columns of <see cref="MailRow"/> from mail_recipients as "m".</summary>
    public const string MailColumns =
        """
        m.address, m.language, m.time_zone AS timeZone, m.send_start_time AS sendStartTime, m.send_end_time AS sendEndTime,
        m.rain_cloud_alert AS rainCloudAlertSetting, m.rainfall_amount_alert AS rainfallAmountAlertSetting, m.alert_interval AS alertInterval
        """;

    /// <summary>Takes a free or expired lease, or renews one's own; one row changed when held.</summary>
    public const string HoldLease =
        """
        INSERT INTO leases (name, holder, expires_utc) VALUES (@name, @holder, @expires)
        ON CONFLICT (name) DO UPDATE SET holder = excluded.holder, expires_utc = excluded.expires_utc
        WHERE leases.holder = excluded.holder OR leases.expires_utc <= @now;
        """;

    /// <summary>
    /// Matching the holder as well keeps a late release from deleting a lease that another holder
    /// has taken over since it expired.
    /// </summary>
    public const string ReleaseLease = "DELETE FROM leases WHERE name = @name AND holder = @holder;";

    /// <summary>
    /// Ends without a WHERE clause or semicolon, so a caller can append its own filter and order.
    /// </summary>
    public const string OutboxSelect =
        """
        SELECT id, trigger_key AS triggerKey, address, message_id AS messageId, message, created_utc AS createdUtc, attempts,
               last_error AS lastError, sent_utc AS sentUtc, abandoned_utc AS abandonedUtc
        FROM alert_outbox
        """;
}
