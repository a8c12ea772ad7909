namespace Ombrelix.Server.Store;

/// <summary>
/// Everything the server keeps: accounts, sessions, registered points, radar names and alert recipients.
/// Every read and write of user data is scoped to one account id, so one user never reaches another's rows.
/// </summary>
public interface IOmbrelixStore
{
    /// <summary>Creates or migrates the schema.</summary>
    Task InitialiseAsync(CancellationToken cancellationToken = default);

    /// <summary>An account's failed sign-ins in the current window and until when it is closed (instances share them).</summary>
    Task<LoginFailures> LoginFailuresAsync(string userKey, DateTime nowUtc, TimeSpan window);

    /// <summary>
    /// Counts a failed sign-in in one transaction: a new window when the last one ended, then <paramref name="closeFor"/>
    /// decides from the new count how long the account is closed from now (zero: not closed).
    /// </summary>
    Task<LoginFailures> RecordLoginFailureAsync(string userKey, DateTime nowUtc, TimeSpan window, Func<int, TimeSpan> closeFor);

    /// <summary>The data-protection key ring's entries (encrypted XML), shared by the instances on this store.</summary>
    Task<IReadOnlyList<string>> ProtectionKeysAsync();

    /// <summary>Adds an entry to the key ring; an entry's name is never reused.</summary>
    Task AddProtectionKeyAsync(string name, string xml);

    /// <summary>Throws when the store cannot be reached (the readiness check).</summary>
    Task CheckAsync(CancellationToken cancellationToken = default);

    Task<Account?> FindAccountAsync(string userName);

    /// <summary>Creates an account; null when the user name is taken.</summary>
    Task<Account?> CreateAccountAsync(string userName, string passwordHash, string? seedFingerprint = null);

    /// <summary>Replaces the password hash (and the seed fingerprint of a seeded account).</summary>
    Task SetPasswordAsync(long accountId, string passwordHash, string? seedFingerprint);

    Task CreateSessionAsync(string tokenHash, long accountId, DateTime expiresUtc);

    /// <summary>The account of an unexpired session, or null.</summary>
    Task<Account?> FindSessionAccountAsync(string tokenHash, DateTime nowUtc);

    /// <summary>Ends a session (sign-out); nothing happens for an unknown token.</summary>
    Task DeleteSessionAsync(string tokenHash);

    Task<IReadOnlyList<StoredPoint>> ListPointsAsync(long accountId);

    Task<PointInsertOutcome> InsertPointAsync(long accountId, NewPoint point, int maxPoints);

    /// <summary>Renames a point of this account; false when it has no point with that code.</summary>
    Task<bool> RenamePointAsync(long accountId, string pointCode, string name, string address);

    /// <summary>Deletes all the given points of this account, or none when one of them is not this account's.</summary>
    Task<bool> DeletePointsAsync(long accountId, IReadOnlyCollection<string> pointCodes);

    Task<IReadOnlyDictionary<string, string>> RadarNamesAsync(long accountId);

    Task SetRadarNameAsync(long accountId, string radarId, string name);

    /// <summary>Recipient addresses of a point in the order added; null when the point is not this account's.</summary>
    Task<IReadOnlyList<string>?> ListMailAsync(long accountId, string pointCode);

    Task<MailInsertOutcome> AddMailAsync(long accountId, string pointCode, MailRecipient recipient, int maxPerPoint);

    /// <summary>Deletes all the given addresses of a point, or none when one of them is not there.</summary>
    Task<bool> DeleteMailAsync(long accountId, string pointCode, IReadOnlyCollection<string> addresses);

    Task<MailRecipient?> FindMailAsync(long accountId, string pointCode, string address);

    /// <summary>Replaces the alert settings of one recipient; false when there is no such recipient.</summary>
    Task<bool> UpdateMailAsync(long accountId, string pointCode, MailRecipient recipient);
}
