using System.Security.Cryptography;
using Ombrelix.Engine;
using Tmds.DBus;

namespace Core.Security;

/// <summary>
/// Linux desktops: the key kept as an item of the Secret Service (the desktop's keyring) on the session bus.
/// Gives no key when there is no session bus, no keyring, or the keyring would have to ask the user first.
/// </summary>
public sealed class SecretServiceKeyStore : ITokenKeyStore
{
    private const string ServiceName = "org.freedesktop.secrets";
    private const string ServicePath = "/org/freedesktop/secrets";
    private const string DefaultCollection = "/org/freedesktop/secrets/aliases/default";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private static readonly Dictionary<string, string> Attributes = new()
    {
        ["application"] = "Ombrelix",
        ["purpose"] = "login token key",
    };

    private bool _failed;

    public string Id => "secret-service";

    /// <summary>True when the desktop session has a bus the keyring could be reached on.</summary>
    public static bool IsOffered => OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Address.Session);

    public byte[]? GetKey(bool create)
    {
        if (_failed || !IsOffered) return null;
        try
        {
            var work = Task.Run(() => GetKeyAsync(create));
            if (work.Wait(Timeout)) return work.Result;
            Log.Warning("The desktop keyring did not answer in time.");
        }
        catch (AggregateException e)
        {
            Log.Warning("The desktop keyring cannot be used: " + e.InnerException?.Message);
        }
        _failed = true;
        return null;
    }

    private static async Task<byte[]?> GetKeyAsync(bool create)
    {
        using var connection = new Connection(Address.Session);
        await connection.ConnectAsync().ConfigureAwait(false);
        var service = connection.CreateProxy<ISecretService>(ServiceName, ServicePath);
        var (_, session) = await service.OpenSessionAsync("plain", "").ConfigureAwait(false);
        try
        {
            var (unlocked, locked) = await service.SearchItemsAsync(Attributes).ConfigureAwait(false);
            if (unlocked.Length == 0 && locked.Length > 0)
            {
                var (nowUnlocked, prompt) = await service.UnlockAsync(locked).ConfigureAwait(false);
                if (prompt.ToString() != "/") return null;
                unlocked = nowUnlocked;
            }
            if (unlocked.Length > 0)
            {
                var secrets = await service.GetSecretsAsync(unlocked, session).ConfigureAwait(false);
                foreach (var secret in secrets.Values)
                    if (secret.value.Length == 32) return secret.value;
            }
            if (!create) return null;

            var key = RandomNumberGenerator.GetBytes(32);
            var collection = connection.CreateProxy<ISecretCollection>(ServiceName, DefaultCollection);
            var properties = new Dictionary<string, object>
            {
                ["org.freedesktop.Secret.Item.Label"] = "Ombrelix login token key",
                ["org.freedesktop.Secret.Item.Attributes"] = Attributes,
            };
            var (item, _) = await collection.CreateItemAsync(properties, (session, Array.Empty<byte>(), key, "application/octet-stream"), true).ConfigureAwait(false);
            return item.ToString() == "/" ? null : key;
        }
        finally
        {
            await connection.CreateProxy<ISecretSession>(ServiceName, session).CloseAsync().ConfigureAwait(false);
        }
    }
}
