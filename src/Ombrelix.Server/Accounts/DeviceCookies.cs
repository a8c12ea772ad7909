using System.Security.Cryptography;
using Microsoft.AspNetCore.DataProtection;

namespace Ombrelix.Server.Accounts;

/// <summary>
/// The device cookie: set on a successful sign-in, it tells later sign-ins for the same account that they come from
/// a device that knew the password before, so they skip the account's wait under attack. It holds the user name and
/// a random device id, protected (encrypted and signed) with the server's data-protection keys.
/// </summary>
public sealed class DeviceCookies(IDataProtectionProvider protection)
{
    public const string CookieName = "Ombrelix.Device";

    private readonly IDataProtector _protector = protection.CreateProtector("Ombrelix.Accounts.DeviceCookie");

    /// <summary>The device id of the request's device cookie when it was issued for <paramref name="userName"/>; else null.</summary>
    public string? DeviceOf(HttpRequest request, string userName)
    {
        var value = request.Cookies[CookieName];
        if (string.IsNullOrEmpty(value) || value.Length > 1024)
            return null;
        try
        {
            var parts = _protector.Unprotect(value).Split('\n');
            return parts.Length == 2 && string.Equals(parts[0], userName, StringComparison.OrdinalIgnoreCase) ? parts[1] : null;
        }
        catch (CryptographicException)
        {
            return null; // another server's keys, an older key ring, or a forged value: not a known device
        }
    }

    public void Issue(HttpContext context, string userName, DateTime nowUtc)
    {
        var value = _protector.Protect(userName + "\n" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16)));
        context.Response.Cookies.Append(CookieName, value, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps,
            Path = "/account",
            Expires = nowUtc.AddYears(1),
        });
    }
}
