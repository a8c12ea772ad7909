using Core.Config;

namespace Net;

/// <summary>
/// Where the login cookie may go: only to the origins (scheme, host and port) of the configured rain API and
/// web API. The geocoding proxy, tile servers and any host a redirect leads to never see it.
/// </summary>
public static class TokenCookie
{
    public const string HeaderName = "Cookie";

    public static bool MaySendTo(Uri target)
    {
        var api = ConfigProvider.ApiConfig;
        return SameOrigin(target, api.WebApiDomain) || SameOrigin(target, api.RainApiDomain);
    }

    public static bool MaySendTo(string url) => Uri.TryCreate(url, UriKind.Absolute, out var target) && MaySendTo(target);

    private static bool SameOrigin(Uri target, string baseAddress)
        => !string.IsNullOrEmpty(baseAddress)
           && Uri.TryCreate(baseAddress, UriKind.Absolute, out var origin)
           && string.Equals(target.Scheme, origin.Scheme, StringComparison.OrdinalIgnoreCase)
           && string.Equals(target.IdnHost, origin.IdnHost, StringComparison.OrdinalIgnoreCase)
           && target.Port == origin.Port;
}
