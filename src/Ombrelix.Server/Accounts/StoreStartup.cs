using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.Accounts;

/// <summary>
/// Brings the store up before the server accepts requests: schema, then the demo account from the settings
/// "Demo:User" and "Demo:Password" (no demo account when either is empty). The demo account's password is public,
/// so a server run on its own seeds it only with "Demo:Enabled"; one embedded in the app always does.
/// </summary>
/// <remarks>
/// Hashing a password costs a few hundred milliseconds, so a start does it only when the password setting
/// changed: the demo account keeps a salted fingerprint of the password it was seeded with. The demo password
/// is a shipped setting, so this fast fingerprint reveals nothing the settings file does not. Servers started in
/// one process (the tests) also share one hash per password.
/// </remarks>
internal sealed class StoreStartup(IOmbrelixStore store, IConfiguration configuration, ServerMode mode, ILogger<StoreStartup> logger) : IHostedService
{
    private static readonly ConcurrentDictionary<string, Lazy<string>> s_hashes = new(StringComparer.Ordinal);

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await store.InitialiseAsync(cancellationToken);
        if (store is IAlertStore { SharedByInstances: true } && string.IsNullOrEmpty(configuration[SharedKeys.SecretKey]))
            logger.LogWarning("{Key} is not set: forms and device cookies are accepted only by the instance that made them. Set the same secret on every instance",
                SharedKeys.SecretKey);
        if (!mode.Embedded && !configuration.GetValue("Demo:Enabled", false))
        {
            logger.LogWarning(configuration.GetValue("Accounts:AllowRegistration", true)
                ? "No demo account (Demo:Enabled is off). Accounts are created on the registration page, /account/register."
                : "No demo account (Demo:Enabled is off) and registration is closed (Accounts:AllowRegistration): open it, or set Demo:Enabled, to create an account.");
            return;
        }
        if (DemoAccount.From(configuration) is not { } demo)
        {
            if (!string.IsNullOrEmpty(configuration["Demo:User"]) && !AccountService.IsValidUserName(configuration["Demo:User"]))
                logger.LogWarning("Demo:User is not a valid user name; no demo account");
            return;
        }
        var (user, password) = demo;
        var account = await store.FindAccountAsync(user);
        if (account is not null && account.SeedFingerprint == Fingerprint(password, PasswordHasher.SaltOf(account.PasswordHash)))
            return;
        var hash = s_hashes.GetOrAdd(Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(password))),
            _ => new Lazy<string>(() => PasswordHasher.Hash(password))).Value;
        var fingerprint = Fingerprint(password, PasswordHasher.SaltOf(hash));
        if (account is null)
            await store.CreateAccountAsync(user, hash, fingerprint);
        else
            await store.SetPasswordAsync(account.Id, hash, fingerprint);
        logger.LogInformation("Demo account {User} seeded", user);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    private static string Fingerprint(string password, byte[] salt)
        => Convert.ToBase64String(HMACSHA256.HashData(salt, Encoding.UTF8.GetBytes(password)));
}
