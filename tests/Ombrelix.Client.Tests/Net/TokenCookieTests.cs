using Net;
using Ombrelix.Client.Tests.Net.Support;

namespace Ombrelix.Client.Tests.Net;

/// <summary>The login cookie goes to the operator's hosts only, as stored, and never along a redirect elsewhere.</summary>
public sealed class TokenCookieTests(NetServerFixture server) : IClassFixture<NetServerFixture>
{
    [Fact]
    public void The_cookie_reaches_the_web_API_but_not_a_foreign_host()
    {
        using var foreign = new HeaderCapture();
        using var engine = new EngineHarness(server.BaseAddress, server.Token);
        string? auth = null;
        var foreignDone = false;
        var connector = new PAWRConnector();

        connector.GetDataAsync(engine.Api + "/api/auth", server.Token, text => auth = text);
        // Both calls pass the same token, so only the target host can explain a difference in the
        // headers.
        connector.GetDataAsync(foreign.BaseAddress + "/maps/api/geocode/xml?sensor=false", server.Token, _ => foreignDone = true);
        engine.RunUntil(() => auth is not null && foreignDone, "both replies");

        // A successful envelope shows that the server accepted the cookie, not merely that it
        // replied.
        Assert.True(ResponseMessage.TryParse(auth, out var envelope));
        Assert.Equal(StatusCode.SUCCESS, envelope.statusCode);
        var headers = Assert.Single(foreign.Requests);
        Assert.False(headers.ContainsKey("cookie"));
    }

    [Theory]
    [InlineData("X-Talvek-Token=abc", "X-Talvek-Token=abc")]
    [InlineData("", "")]
    public void An_operator_host_gets_the_stored_text_unchanged(string token, string expected)
    {
        using var operatorHost = new HeaderCapture();
        using var engine = new EngineHarness(operatorHost.BaseAddress);
        var done = false;

        new PAWRConnector().GetDataAsync(engine.Api + "/api/auth", token, _ => done = true);
        engine.RunUntil(() => done, "the reply");

        var headers = Assert.Single(operatorHost.Requests);
        // The indexer throws when the header is missing, so both rows require a cookie header to
        // be sent.
        Assert.Equal(expected, headers["cookie"]);
        Assert.Equal("application/json", headers["content-type"]);
    }

    [Fact]
    public void A_redirect_to_another_host_is_followed_without_the_cookie()
    {
        using var foreign = new HeaderCapture();
        // Answers 302 with the foreign address, so the client has to make a second request there.
        using var operatorHost = new HeaderCapture { RedirectTo = foreign.BaseAddress + "/elsewhere" };
        using var engine = new EngineHarness(operatorHost.BaseAddress);
        string? reply = null;

        new PAWRConnector().GetDataAsync(engine.Api + "/api/auth", "X-Talvek-Token=secret", text => reply = text);
        engine.RunUntil(() => reply is not null, "the redirected reply");

        // Only the foreign host sends this body, as the redirect itself is empty; it proves that
        // the redirect was followed.
        Assert.Equal("ok", reply);
        Assert.Equal("X-Talvek-Token=secret", Assert.Single(operatorHost.Requests)["cookie"]);
        Assert.False(Assert.Single(foreign.Requests).ContainsKey("cookie"));
    }
}
