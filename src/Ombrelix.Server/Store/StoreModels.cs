namespace Ombrelix.Server.Store;

public sealed record Account(long Id, string UserName, string PasswordHash, string? SeedFingerprint);

public sealed record NewPoint(string ClusterId, float Latitude, float Longitude, string Address, string Name);

public sealed record StoredPoint(string Code, string ClusterId, float Latitude, float Longitude, string Address, string Name);

public enum PointInsertStatus { Created, LimitReached, Duplicate }

/// <summary>
/// Code defaults to null, and nothing ties it to Status, so test it for null before use.
/// </summary>
public sealed record PointInsertOutcome(PointInsertStatus Status, string? Code = null);

/// <summary>One alert recipient of a point with its alert settings.</summary>
public sealed record MailRecipient(
    string Address,
    string Language,
    string TimeZone,
    string SendStartTime,
    string SendEndTime,
    int RainCloudAlertSetting,
    int RainfallAmountAlertSetting,
    int AlertInterval);

public enum MailInsertOutcome { Created, NoSuchPoint, LimitReached, Duplicate }

/// <summary>An account's failed sign-ins in its current window, and until when it takes no attempt.</summary>
public readonly record struct LoginFailures(int Count, DateTime ClosedUntilUtc);
