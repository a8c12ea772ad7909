/*
 * Shows when the server believes forwarded headers, using two visible effects: which address the
 * sign-in throttle counts, and whether the session cookie is marked secure. Each row starts a
 * server with its own proxy setting, then signs in three times from one real address while
 * claiming three different client addresses over https.
 */
using System.Net;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Operating;

/// <summary>X-Forwarded-For and -Proto are believed only from the listed proxies.</summary>
public sealed class ForwardedHeaderTests
{
    public static TheoryData<string?, string, bool> Proxies => new()
    {
        // Server:KnownProxies / KnownNetworks, the address the request comes from, whether the headers count
        { null, "127.0.0.1", false },
        { "KnownProxies=127.0.0.1", "127.0.0.1", true },
        { "KnownProxies=127.0.0.1", "127.0.0.2", false },
        { "KnownNetworks=127.0.0.0/30", "127.0.0.2", true },
    };

    [Theory]
    [MemberData(nameof(Proxies))]
    public async Task Only_a_listed_proxy_sets_the_client_address_the_throttle_counts_and_the_scheme_the_cookie_follows(string? trusted, string from, bool believed)
    {
        var settings = ServerFixture.Settings();
        // With two attempts per address, the third sign-in reveals whether the three were counted
        // together or apart.
        settings["Accounts:Login:MaxAttemptsPerAddress"] = "2";
        if (trusted is not null)
            settings["Server:" + trusted.Split('=')[0]] = trusted.Split('=')[1];
        await using var server = await OmbrelixServer.StartAsync(settings);
        var fixture = new ServerFixture();
        fixture.Attach(server);

        // Three sign-ins, each from another client behind the proxy: only believed headers keep them apart.
        var replies = new List<HttpResponseMessage>();
        for (var i = 0; i < 3; i++)
        {
            var (client, _) = fixture.NewClient(new CookieContainer(), fromAddress: from);
            client.DefaultRequestHeaders.Add("X-Forwarded-For", $"203.0.113.{i + 1}");
            client.DefaultRequestHeaders.Add("X-Forwarded-Proto", "https");
            replies.Add(await ServerFixture.PostLoginAsync(client, ServerFixture.DemoUser, ServerFixture.DemoPassword));
        }

        // A refused sign-in shows the page again with 200, while a successful one redirects.
        Assert.Equal(believed ? HttpStatusCode.Redirect : HttpStatusCode.OK, replies[2].StatusCode);
        // The first sign-in is within the limit in every row, so its cookie can be examined
        // whether or not the headers count.
        var cookie = replies[0].Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("X-Talvek-Token=", StringComparison.Ordinal));
        Assert.Equal(believed, cookie.Contains("secure", StringComparison.OrdinalIgnoreCase));
    }
}
