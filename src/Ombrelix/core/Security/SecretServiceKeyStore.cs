using System.Security.Cryptography;
using Ombrelix.Engine;
using Tmds.DBus;

namespace Core.Security;

/// <summary>
/// Linux desktops: the key kept as an item of the Secret Service (the desktop's keyring) on the session bus.
/// Gives no key when there is no session bus, no keyring, or the keyring would have to ask the user first.
/// The keyring answers over the bus, so the key is looked up (and made, the first time) off the main thread by
/// <see cref="PrepareAsync"/>; <see cref="GetKey"/> only hands out what that lookup found and never waits.
/// </summary>
public sealed class SecretServiceKeyStore : ITokenKeyStore
{
    private const string ServiceName = "org.freedesktop.secrets";
    private const string ServicePath = "/org/freedesktop/secrets";
    private const string DefaultCollection = "/org/freedesktop/secrets/aliases/default";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private static readonly Dictionary<string, string> Attributes = new()
    {
        ["application"] = "Ombrelix",
        ["purpose"] = "login token key",
    };

    private readonly string? _busAddress;
    private readonly TimeSpan _timeout;
    private readonly object _gate = new();
    private Task? _lookup;
    private volatile byte[]? _key;

    /// <param name="busAddress">The session bus; the desktop session's when null.</param>
    /// <param name="timeout">How long the keyring may take to answer.</param>
    public SecretServiceKeyStore(string? busAddress = null, TimeSpan? timeout = null)
    {
        _busAddress = busAddress ?? Address.Session;
        _timeout = timeout ?? DefaultTimeout;
    }

    public string Id => "secret-service";

    /// <summary>True when the desktop session has a bus the keyring could be reached on.</summary>
    public bool IsOffered => OperatingSystem.IsLinux() && !string.IsNullOrEmpty(_busAddress);

    /// <summary>The key found by <see cref="PrepareAsync"/>; null while it runs, after it failed, or when it was never started.</summary>
    public byte[]? GetKey(bool create)
    {
        if (_key is null) PrepareAsync();
        return _key;
    }

    /// <summary>Looks the key up once (making it when the keyring has none); completes when the keyring answered or gave up.</summary>
    public Task PrepareAsync()
    {
        if (!IsOffered) return Task.CompletedTask;
        lock (_gate) return _lookup ??= LookUpAsync();
    }

    private async Task LookUpAsync()
    {
        try
        {
            _key = await Task.Run(() => GetKeyAsync(_busAddress!, create: true)).WaitAsync(_timeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            Log.Warning("The desktop keyring did not answer in time.");
        }
        catch (Exception e)
        {
            Log.Warning("The desktop keyring cannot be used: " + e);
        }
    }

    private static async Task<byte[]?> GetKeyAsync(string busAddress, bool create)
    {
        using var connection = new Connection(busAddress);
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
