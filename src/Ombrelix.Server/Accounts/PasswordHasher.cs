/*
 * Derives salted password hashes and checks passwords against them. Each hash string carries its
 * own salt and iteration count, so Verify parses it, repeats the derivation with those values and
 * compares the results. A missing hash is replaced by a dummy one, which keeps the work the same
 * but cannot succeed.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Ombrelix.Server.Accounts;

/// <summary>PBKDF2-SHA256 password hashes in the form "pbkdf2-sha256$iterations$salt$hash" (base64 parts).</summary>
public static class PasswordHasher
{
    /// <summary>
    /// Written into each new hash; Verify uses the stored count, so changing this leaves existing
    /// hashes valid.
    /// </summary>
    public const int Iterations = 600_000;
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // Verifying against this keeps the time of a login for an unknown user like that of a known one.
    private static readonly Lazy<string> s_dummy = new(() => Hash("not a password"));

    /// <summary>
    /// A fresh salt makes two hashes of one password differ, so compare through Verify, not by
    /// string.
    /// </summary>
    public static string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Derive(password, salt, Iterations);
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public static bool Verify(string password, string? stored)
    {
        if (!TryParse(stored ?? s_dummy.Value, out var iterations, out var salt, out var expected))
            return false;
        var actual = Derive(password, salt, iterations);
        // The null test comes last, after the derivation has been paid for; without it, the
        // dummy's own password would match for an unknown user.
        return CryptographicOperations.FixedTimeEquals(actual, expected) && stored is not null;
    }

    /// <summary>The salt of a stored hash (empty when it is not one of ours).</summary>
    public static byte[] SaltOf(string stored) => TryParse(stored, out _, out var salt, out _) ? salt : [];

    private static byte[] Derive(string password, byte[] salt, int iterations)
        => Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    private static bool TryParse(string stored, out int iterations, out byte[] salt, out byte[] hash)
    {
        iterations = 0;
        salt = hash = [];
        var parts = stored.Split('$');
        // NumberStyles.None takes digits alone, so signs and spaces are refused.
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out iterations) || iterations < 1)
            return false;
        try
        {
            // The salt may be filled even when the result is false, for example when the hash part
            // is not base64, so callers must test the result first.
            salt = Convert.FromBase64String(parts[2]);
            hash = Convert.FromBase64String(parts[3]);
            return salt.Length > 0 && hash.Length == HashBytes;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
