/*
 * Turns user names and passwords into accounts and sessions, with persistence left to the store
 * and the costly hash work sent through the bounded PasswordHashing queue. Registration creates
 * only the account; a session starts with a separate sign-in, which hands the raw token to the
 * caller and gives the store its hash and expiry. Later look-ups and sign-out hash the presented
 * token again to find that session.
 */
using System.Text.RegularExpressions;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.Accounts;

public enum RegistrationResult { Created, InvalidUserName, InvalidPassword, PasswordsDiffer, UserNameTaken, Closed, Busy }

public enum SignInStatus { SignedIn, Refused, Busy }

/// <summary>A sign-in's outcome; the token (for the cookie) and its expiry when signed in.</summary>
public sealed record SignInResult(SignInStatus Status, string? Token = null, DateTime ExpiresUtc = default);

/// <summary>Registration, sign-in and session look-up.</summary>
public sealed partial class AccountService(IOmbrelixStore store, TimeProvider time, IConfiguration configuration, PasswordHashing hashing)
{
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 128;

    public bool RegistrationOpen => configuration.GetValue("Accounts:AllowRegistration", true);

    /// <summary>
    /// Read at each sign-in and clamped, so 0 gives one day and 1000 gives 365. A changed setting
    /// affects only new sessions, because the expiry is stored with each session.
    /// </summary>
    private TimeSpan SessionLifetime => TimeSpan.FromDays(Math.Clamp(configuration.GetValue("Accounts:SessionDays", 30), 1, 365));

    public static bool IsValidUserName(string? userName) => userName is not null && UserNamePattern().IsMatch(userName);

    public async Task<RegistrationResult> RegisterAsync(string? userName, string? password, string? confirmation)
    {
        if (!RegistrationOpen)
            return RegistrationResult.Closed;
        if (!IsValidUserName(userName))
            return RegistrationResult.InvalidUserName;
        if (password is null || password.Length < MinPasswordLength || password.Length > MaxPasswordLength)
            return RegistrationResult.InvalidPassword;
        if (password != confirmation)
            return RegistrationResult.PasswordsDiffer;
        if (await store.FindAccountAsync(userName!) is not null)
            return RegistrationResult.UserNameTaken;
        var (ran, hash) = await hashing.TryRunAsync(() => PasswordHasher.Hash(password));
        if (!ran)
            return RegistrationResult.Busy;
        // The name can be taken while this request waits for its hash, so a null from the store is
        // reported like the earlier look-up's hit.
        var created = await store.CreateAccountAsync(userName!, hash);
        return created is null ? RegistrationResult.UserNameTaken : RegistrationResult.Created;
    }

    /// <summary>Checks the password; on success opens a session. Busy when the hashing queue is full.</summary>
    public async Task<SignInResult> SignInAsync(string userName, string password, CancellationToken cancellationToken = default)
    {
        // An invalid name or overlong password skips the store and leaves the account null. The
        // verification below still takes its turn in the queue, so such an attempt can also end as
        // Busy.
        var account = IsValidUserName(userName) && password.Length <= MaxPasswordLength ? await store.FindAccountAsync(userName) : null;
        var (ran, matches) = await hashing.TryRunAsync(() => PasswordHasher.Verify(password, account?.PasswordHash), cancellationToken);
        if (!ran)
            return new SignInResult(SignInStatus.Busy);
        if (!matches || account is null)
            return new SignInResult(SignInStatus.Refused);
        var token = SessionTokens.New();
        var expires = time.GetUtcNow().UtcDateTime + SessionLifetime;
        await store.CreateSessionAsync(SessionTokens.HashOf(token), account.Id, expires);
        return new SignInResult(SignInStatus.SignedIn, token, expires);
    }

    /// <summary>
    /// Tokens from SessionTokens.New have 43 characters, so the limit of 256 only spares hashing
    /// and a store query for oversized cookies.
    /// </summary>
    public async Task<Account?> FindSessionAsync(string? token)
        => string.IsNullOrEmpty(token) || token.Length > 256
            ? null
            : await store.FindSessionAccountAsync(SessionTokens.HashOf(token), time.GetUtcNow().UtcDateTime);

    /// <summary>Ends the session of a login token, so that it is refused from now on.</summary>
    public async Task SignOutAsync(string? token)
    {
        if (!string.IsNullOrEmpty(token) && token.Length <= 256)
            await store.DeleteSessionAsync(SessionTokens.HashOf(token));
    }

    /// <summary>
    /// Three to 32 ASCII characters, starting with a letter or digit: "ab" fails, "a.b" passes.
    /// Unlike $, \z also rejects a trailing newline, the character DeviceCookies uses as its
    /// separator.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9_.-]{2,31}\z")]
    private static partial Regex UserNamePattern();
}
