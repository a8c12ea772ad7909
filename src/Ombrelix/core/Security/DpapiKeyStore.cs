/*
 * Unseals the 32-byte key from the file at Path or, when the caller allows creation, makes a
 * random one and stores it sealed. A file that does not unseal, or unseals to another length,
 * counts as no key, so GetKey(true) overwrites it and values encrypted under the old key become
 * unreadable.
 */
using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;

namespace Core.Security;

/// <summary>Windows: the key kept in a file, sealed with the user's data-protection key (DPAPI).</summary>
[SupportedOSPlatform("windows")]
public sealed class DpapiKeyStore : ITokenKeyStore
{
    /// <summary>
    /// Protect and Unprotect must get the same bytes; changing them makes existing key files
    /// impossible to unseal.
    /// </summary>
    private static readonly byte[] Entropy = Encoding.ASCII.GetBytes("Ombrelix token key");

    public DpapiKeyStore(string path) => Path = path;

    public string Id => "dpapi";

    public string Path { get; }

    public byte[]? GetKey(bool create)
    {
        if (File.Exists(Path))
        {
            try
            {
                var key = ProtectedData.Unprotect(File.ReadAllBytes(Path), Entropy, DataProtectionScope.CurrentUser);
                if (key.Length == 32) return key;
            }
            catch (CryptographicException)
            {
                // Sealed by another user or machine: unusable here.
            }
        }
        if (!create) return null;

        var fresh = RandomNumberGenerator.GetBytes(32);
        var sealedKey = ProtectedData.Protect(fresh, Entropy, DataProtectionScope.CurrentUser);
        AtomicFile.Write(Path, sealedKey);
        return fresh;
    }
}
