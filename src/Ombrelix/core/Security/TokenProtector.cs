using System.Security.Cryptography;
using System.Text;

namespace Core.Security;

/// <summary>
/// Protects the login token at rest with AES-256-GCM under a key from a platform key store. A protected
/// value reads "ombx1:" + store id + ":" + base64(nonce | tag | cipher text), so it can always be told
/// apart from the plain cookie text.
/// </summary>
public sealed class TokenProtector
{
    public const string Prefix = "ombx1:";

    private const int NonceSize = 12;
    private const int TagSize = 16;

    private readonly IReadOnlyList<ITokenKeyStore> _stores;
    private readonly Dictionary<string, byte[]> _keys = new();
    private readonly object _gate = new();

    /// <param name="stores">Key stores in order of preference; the first that gives a key protects new values.</param>
    public TokenProtector(IReadOnlyList<ITokenKeyStore> stores)
    {
        if (stores.Count == 0) throw new ArgumentException("At least one key store is needed.", nameof(stores));
        _stores = stores;
    }

    /// <summary>Completes when every store has its key at hand (see <see cref="ITokenKeyStore.PrepareAsync"/>).</summary>
    public Task PrepareAsync() => Task.WhenAll(_stores.Select(s => s.PrepareAsync()));

    public static bool IsProtected(string? value) => value is not null && value.StartsWith(Prefix, StringComparison.Ordinal);

    /// <exception cref="CryptographicException">No key store could give a key.</exception>
    public string Protect(string plain)
    {
        foreach (var store in _stores)
        {
            var key = Key(store, create: true);
            if (key is null) continue;

            var data = Encoding.UTF8.GetBytes(plain);
            var output = new byte[NonceSize + TagSize + data.Length];
            var nonce = output.AsSpan(0, NonceSize);
            RandomNumberGenerator.Fill(nonce);
            using (var aes = new AesGcm(key, TagSize))
                aes.Encrypt(nonce, data, output.AsSpan(NonceSize + TagSize), output.AsSpan(NonceSize, TagSize), AssociatedData(store.Id));
            CryptographicOperations.ZeroMemory(data);
            return Prefix + store.Id + ":" + Convert.ToBase64String(output);
        }
        throw new CryptographicException("No key store is available to protect the login token.");
    }

    /// <summary>False when the value is not a protected value, names an unknown store, its key is gone or it was altered.</summary>
    public bool TryUnprotect(string stored, out string plain)
    {
        plain = "";
        if (!IsProtected(stored)) return false;
        var rest = stored.AsSpan(Prefix.Length);
        var colon = rest.IndexOf(':');
        if (colon <= 0) return false;
        var id = rest[..colon].ToString();
        var store = _stores.FirstOrDefault(s => s.Id == id);
        if (store is null) return false;

        byte[] input;
        try { input = Convert.FromBase64String(rest[(colon + 1)..].ToString()); }
        catch (FormatException) { return false; }
        if (input.Length < NonceSize + TagSize) return false;

        var key = Key(store, create: false);
        if (key is null) return false;

        var data = new byte[input.Length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(input.AsSpan(0, NonceSize), input.AsSpan(NonceSize + TagSize), input.AsSpan(NonceSize, TagSize), data, AssociatedData(id));
        }
        catch (CryptographicException)
        {
            return false;
        }
        plain = Encoding.UTF8.GetString(data);
        CryptographicOperations.ZeroMemory(data);
        return true;
    }

    private byte[]? Key(ITokenKeyStore store, bool create)
    {
        lock (_gate)
        {
            if (_keys.TryGetValue(store.Id, out var cached)) return cached;
            var key = store.GetKey(create);
            if (key is { Length: 32 }) _keys[store.Id] = key;
            else key = null;
            return key;
        }
    }

    private static byte[] AssociatedData(string storeId) => Encoding.ASCII.GetBytes(Prefix + storeId);
}
