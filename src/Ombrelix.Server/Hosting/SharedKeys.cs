using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Microsoft.AspNetCore.DataProtection.XmlEncryption;
using Microsoft.Extensions.Options;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.Hosting;

/// <summary>
/// The keys of the form tokens and device cookies. Without "DataProtection:Secret" they live in each instance's memory
/// (a restart or another instance does not know them). With it, the key ring is kept in the store, every key encrypted
/// with AES-GCM under a key derived from the secret, so that all instances that share the store and the secret accept
/// each other's forms and device cookies, and the store alone reveals no key.
/// </summary>
internal static class SharedKeys
{
    public const string SecretKey = "DataProtection:Secret";

    public static void AddFormKeys(this IServiceCollection services, IConfiguration configuration)
    {
        var secret = configuration[SecretKey];
        if (string.IsNullOrEmpty(secret))
        {
            services.AddDataProtection().UseEphemeralDataProtectionProvider();
            return;
        }
        if (secret.Length < 32)
            throw new StartupFailure($"{SecretKey} must have at least 32 characters.");
        services.AddDataProtection().SetApplicationName("Ombrelix");
        services.AddSingleton<IConfigureOptions<KeyManagementOptions>>(sp => new ConfigureOptions<KeyManagementOptions>(options =>
        {
            options.XmlRepository = new StoreKeyRepository(sp.GetRequiredService<IOmbrelixStore>(), RingOf(secret));
            options.XmlEncryptor = new SecretXmlEncryptor(secret);
        }));
    }

    internal static byte[] KeyOf(string secret)
        => HKDF.DeriveKey(HashAlgorithmName.SHA256, Encoding.UTF8.GetBytes(secret), 32, info: Encoding.UTF8.GetBytes("Ombrelix data-protection keys"));

    /// <summary>
    /// Names the ring of one secret, so that an instance set up with another secret keeps to its own keys instead of
    /// adding keys the others cannot read to theirs. Derived apart from the encryption key; it reveals nothing of it.
    /// </summary>
    private static string RingOf(string secret)
        => Convert.ToHexString(HKDF.DeriveKey(HashAlgorithmName.SHA256, Encoding.UTF8.GetBytes(secret), 8, info: Encoding.UTF8.GetBytes("Ombrelix key ring name")));

    private sealed class StoreKeyRepository(IOmbrelixStore store, string ring) : IXmlRepository
    {
        // The key ring is read rarely (at start, then about once a day) and off the request path, so waiting here is fine.
        public IReadOnlyCollection<XElement> GetAllElements()
            => store.ProtectionKeysAsync().GetAwaiter().GetResult()
                .Select(entry => entry.Split('\n', 2))
                .Where(parts => parts.Length == 2 && parts[0] == ring)
                .Select(parts => XElement.Parse(parts[1])).ToList();

        public void StoreElement(XElement element, string friendlyName)
            => store.AddProtectionKeyAsync(ring + ":" + friendlyName, ring + "\n" + element.ToString(SaveOptions.DisableFormatting)).GetAwaiter().GetResult();
    }
}

/// <summary>Encrypts a key's XML with AES-GCM under the key derived from "DataProtection:Secret".</summary>
internal sealed class SecretXmlEncryptor(string secret) : IXmlEncryptor
{
    public EncryptedXmlInfo Encrypt(XElement plaintextElement)
    {
        var plain = Encoding.UTF8.GetBytes(plaintextElement.ToString(SaveOptions.DisableFormatting));
        var nonce = RandomNumberGenerator.GetBytes(12);
        var tag = new byte[16];
        var cipher = new byte[plain.Length];
        using (var aes = new AesGcm(SharedKeys.KeyOf(secret), tag.Length))
            aes.Encrypt(nonce, plain, cipher, tag);
        var element = new XElement("encryptedKey", Convert.ToBase64String([.. nonce, .. tag, .. cipher]));
        return new EncryptedXmlInfo(element, typeof(SecretXmlDecryptor));
    }
}

/// <summary>Made by the data-protection system from the stored type name; reads the secret from the settings.</summary>
internal sealed class SecretXmlDecryptor(IServiceProvider services) : IXmlDecryptor
{
    public XElement Decrypt(XElement encryptedElement)
    {
        var secret = services.GetRequiredService<IConfiguration>()[SharedKeys.SecretKey]
                     ?? throw new CryptographicException($"{SharedKeys.SecretKey} is not set; the stored keys cannot be read.");
        var bytes = Convert.FromBase64String(encryptedElement.Value);
        var plain = new byte[bytes.Length - 28];
        using (var aes = new AesGcm(SharedKeys.KeyOf(secret), 16))
            aes.Decrypt(bytes.AsSpan(0, 12), bytes.AsSpan(28), bytes.AsSpan(12, 16), plain);
        return XElement.Parse(Encoding.UTF8.GetString(plain));
    }
}
