using System.Text.RegularExpressions;

namespace Ombrelix.Engine;

/// <summary>
/// Removes secrets from log text before any sink sees it: the value of a login token cookie
/// ("X-Talvek-Token=..." up to the next separator) and every value registered as secret.
/// </summary>
public static partial class LogRedactor
{
    public const string Mask = "***";
    public const string TokenCookieName = "X-Talvek-Token";

    private static readonly object Gate = new();
    private static string[] _secrets = [];

    [GeneratedRegex(@"X-Talvek-Token=[^;\s,""'&<>]*", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex TokenCookie();

    public static void RegisterSecret(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return;
        lock (Gate)
        {
            if (Array.IndexOf(_secrets, secret) >= 0) return;
            // Longest first, so that a secret containing another is masked whole.
            _secrets = [.. _secrets.Append(secret).OrderByDescending(s => s.Length)];
        }
    }

    public static void UnregisterSecret(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return;
        lock (Gate) _secrets = [.. _secrets.Where(s => s != secret)];
    }

    public static void ClearSecrets() { lock (Gate) _secrets = []; }

    public static string Redact(string message)
    {
        if (string.IsNullOrEmpty(message)) return message;
        var result = message.Contains(TokenCookieName, StringComparison.OrdinalIgnoreCase)
            ? TokenCookie().Replace(message, TokenCookieName + "=" + Mask)
            : message;
        foreach (var secret in _secrets)
            if (result.Contains(secret, StringComparison.Ordinal)) result = result.Replace(secret, Mask, StringComparison.Ordinal);
        return result;
    }
}
