using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Ombrelix.Server.Hosting;

/// <summary>
/// The address that links handed out by the server start with (the update page, for one): the setting
/// "Server:PublicAddress", else the first address the server listens on. Never the request's Host header,
/// which any client can set to another site.
/// </summary>
public sealed class PublicAddress(IConfiguration configuration, IServer server, ILogger<PublicAddress> log)
{
    public const string SettingKey = "Server:PublicAddress";

    private Uri? _listening;

    /// <summary>The base address, ending in "/".</summary>
    public Uri Base => Parse(configuration[SettingKey]) ?? (_listening ??= FromListeningAddress());

    /// <summary>An address below the base, such as "DL?lang=en".</summary>
    public string Link(string relative) => new Uri(Base, relative).AbsoluteUri;

    /// <summary>Throws at start for a setting that is not an absolute http(s) address without query or fragment.</summary>
    public static void Validate(IConfiguration configuration)
    {
        var text = configuration[SettingKey];
        if (!string.IsNullOrWhiteSpace(text) && Parse(text) is null)
            throw new InvalidOperationException($"{SettingKey} must be an absolute http or https address without query, such as https://rain.example.org/; it is '{text}'.");
    }

    private static Uri? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        var trimmed = text.Trim();
        if (!trimmed.EndsWith('/'))
            trimmed += "/";
        return Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
               && uri.Query.Length == 0 && uri.Fragment.Length == 0 && uri.UserInfo.Length == 0
            ? uri
            : null;
    }

    private Uri FromListeningAddress()
    {
        var first = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? "http://localhost/";
        var builder = new UriBuilder(first.Replace("://+", "://localhost").Replace("://*", "://localhost"));
        if (builder.Host is "0.0.0.0" or "[::]" or "::")
        {
            log.LogWarning("{Key} is not set and the server listens on all interfaces; links will name localhost. Set {Key} to the address clients use.", SettingKey, SettingKey);
            builder.Host = "localhost";
        }
        builder.Path = "/";
        return builder.Uri;
    }
}
