using System.Security.Cryptography;
using System.Text;

namespace Ombrelix.Server.Accounts;

/// <summary>Login tokens: 256 random bits for the cookie; the store keeps only their SHA-256.</summary>
public static class SessionTokens
{
    public const string CookieName = "X-Talvek-Token";

    public static string New() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string HashOf(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
