using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using IPNetwork = System.Net.IPNetwork;

namespace Ombrelix.Server.Hosting;

/// <summary>
/// The reverse proxies whose X-Forwarded-For and X-Forwarded-Proto headers are believed: "Server:KnownProxies"
/// (addresses) and "Server:KnownNetworks" (CIDR ranges), each a list or one comma-separated value. With neither,
/// the headers are ignored, so that no client can pick its own address (the sign-in throttle counts by it) or scheme.
/// Behind a listed proxy the request takes the client's address and the original scheme, so the login cookie is
/// marked Secure when the client came over HTTPS.
/// </summary>
internal sealed record TrustedProxies(IReadOnlyList<IPAddress> Proxies, IReadOnlyList<IPNetwork> Networks)
{
    public static TrustedProxies? From(IConfiguration configuration)
    {
        var proxies = Values(configuration, "Server:KnownProxies").Select(text => IPAddress.TryParse(text, out var address)
            ? address : throw new StartupFailure($"Server:KnownProxies holds '{text}', which is not an IP address.")).ToList();
        var networks = Values(configuration, "Server:KnownNetworks").Select(text => IPNetwork.TryParse(text, out var network)
            ? network : throw new StartupFailure($"Server:KnownNetworks holds '{text}', which is not a network such as 10.0.0.0/8.")).ToList();
        return proxies.Count + networks.Count == 0 ? null : new TrustedProxies(proxies, networks);
    }

    public void Apply(ForwardedHeadersOptions options)
    {
        options.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var proxy in Proxies)
            options.KnownProxies.Add(proxy);
        foreach (var network in Networks)
            options.KnownIPNetworks.Add(network);
        // Proxies in a chain (a CDN, then nginx) are peeled off one by one while each is a known one.
        options.ForwardLimit = null;
    }

    private static IEnumerable<string> Values(IConfiguration configuration, string key)
    {
        var section = configuration.GetSection(key);
        var items = section.GetChildren().Select(c => c.Value).ToList();
        if (section.Value is { } single)
            items.Add(single);
        return items.SelectMany(v => (v ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
    }
}
