/*
 * Checks over HTTP how the web API treats session tokens, and what its version call answers
 * without one. The outcome is read from the statusCode in the JSON body, 2001 for success and 4011
 * for a refused token, and not from the HTTP status. Tokens are taken from a signed-in user's
 * cookies and sent again by hand through an anonymous client, so the Cookie header alone decides
 * the answer. The tests share the fixture's server, except one that needs its own settings.
 */
using System.Net;
using System.Text.Json;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.WebApi;

public sealed class AuthenticationTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The JSON forms a refusal can take. They differ in whether statusCode is a number or a
    /// string, and in whether result is an empty string, an empty array or not looked at.
    /// </summary>
    public enum Shape { Message, Structured, TextCode, TextCodeList }

    /// <summary>
    /// Pairs each call with the form of its refusal. The form belongs to method and path together:
    /// GET api/myPoints answers with a text code, POST on the same path with a numeric one.
    /// </summary>
    public static TheoryData<string, string, Shape> ProtectedCalls => new()
    {
        { "GET", "api/auth", Shape.Message },
        { "POST", "api/auth/logout", Shape.Message },
        { "GET", "api/myRadar/radars", Shape.Structured },
        { "POST", "api/myRadar/name", Shape.Message },
        { "GET", "api/myPoints", Shape.TextCode },
        { "POST", "api/myPoints", Shape.Message },
        { "DELETE", "api/myPoints/abc,def", Shape.Message },
        { "GET", "api/rainfall/abc", Shape.Structured },
        { "GET", "api/mail/abc", Shape.TextCodeList },
        { "POST", "api/mail", Shape.Message },
        { "POST", "api/mail/delete", Shape.Message },
        { "POST", "api/mail/config", Shape.Structured },
        { "POST", "api/mail/edit", Shape.Message },
    };

    [Theory]
    [MemberData(nameof(ProtectedCalls))]
    public async Task Calls_without_a_valid_token_get_4011_in_the_calls_own_reply_shape(string method, string path, Shape shape)
    {
        // Tries no cookie, an empty token and an unknown one, which must be refused alike.
        foreach (var cookie in new[] { null, "X-Talvek-Token=", "X-Talvek-Token=not-a-session-token" })
        {
            // A request message can be sent only once, so each round builds its own.
            using var request = new HttpRequestMessage(new HttpMethod(method), path);
            if (cookie is not null)
                request.Headers.Add("Cookie", cookie);
            // The JSON body keeps a POST from being turned away for lacking content, before its
            // token is looked at.
            if (method == "POST")
                request.Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json");
            var reply = await Json.ReadAsync(await fixture.Anonymous().SendAsync(request));

            switch (shape)
            {
                case Shape.Message:
                    reply.AssertKinds(("statusCode", JsonValueKind.Number), ("message", JsonValueKind.String), ("result", JsonValueKind.String));
                    Assert.Equal(4011, reply.Code());
                    Assert.Equal("", reply.GetProperty("result").GetString());
                    break;
                case Shape.Structured:
                    reply.AssertKinds(("statusCode", JsonValueKind.Number), ("message", JsonValueKind.String));
                    Assert.Equal(4011, reply.Code());
                    break;
                // The result must be an empty array here, where the Message form has an empty
                // string.
                case Shape.TextCodeList:
                    reply.AssertKinds(("statusCode", JsonValueKind.String), ("message", JsonValueKind.String), ("result", JsonValueKind.Array));
                    Assert.Equal(4011, reply.TextCode());
                    Assert.Equal(0, reply.GetProperty("result").GetArrayLength());
                    break;
                // Stands for TextCode. A new Shape value without a case of its own would be
                // checked as this one.
                default:
                    reply.AssertKinds(("statusCode", JsonValueKind.String), ("message", JsonValueKind.String));
                    Assert.Equal(4011, reply.TextCode());
                    break;
            }
        }
    }

    [Fact]
    public async Task Auth_answers_the_user_name_for_a_signed_in_token_sent_as_the_apps_cookie_header()
    {
        var user = await fixture.NewUserAsync();
        // Read from the cookie jar that signing in filled; without that cookie the test stops
        // here.
        var token = user.Cookies.GetCookies(fixture.BaseAddress)["X-Talvek-Token"]!.Value;

        using var request = new HttpRequestMessage(HttpMethod.Get, "api/auth");
        request.Headers.Add("Cookie", "X-Talvek-Token=" + token);
        var reply = await Json.ReadAsync(await fixture.Anonymous().SendAsync(request));

        reply.AssertKinds(("statusCode", JsonValueKind.Number), ("message", JsonValueKind.String), ("result", JsonValueKind.String));
        Assert.Equal(2001, reply.Code());
        Assert.Equal(user.UserName, reply.GetProperty("result").GetString());
    }

    [Fact]
    public async Task Logout_ends_the_session_on_the_server_and_leaves_the_users_other_sessions_alone()
    {
        var phone = await fixture.NewUserAsync();
        // Signs the same user in a second time, which gives two sessions under one name.
        var laptop = await fixture.SignInAsync(phone.UserName, ServerFixture.Password);
        // Copied before logging out, so it can be sent again whatever logout does to the cookie
        // jar.
        var token = phone.Cookies.GetCookies(fixture.BaseAddress)["X-Talvek-Token"]!.Value;

        Assert.Equal(2001, (await phone.Client.PostJsonAsync("api/auth/logout", new { })).Code());

        // The token is refused from now on, also when a copy of it is sent again.
        using var again = new HttpRequestMessage(HttpMethod.Get, "api/auth");
        again.Headers.Add("Cookie", "X-Talvek-Token=" + token);
        // The copy travels through a client without a session, so the refusal shows that the
        // server ended the session and did not merely clear a cookie.
        Assert.Equal(4011, (await Json.ReadAsync(await fixture.Anonymous().SendAsync(again))).Code());
        // Must come after the logout: it shows that ending one session spared the other.
        Assert.Equal(2001, (await laptop.Client.GetJsonAsync("api/auth")).Code());
    }

    [Fact]
    public async Task Version_info_needs_no_token_and_lists_every_platform()
    {
        var reply = await fixture.Anonymous().GetJsonAsync("api/version/info");

        reply.AssertKinds(("statusCode", JsonValueKind.Number), ("message", JsonValueKind.String), ("result", JsonValueKind.Object));
        Assert.Equal(2001, reply.Code());
        var result = reply.GetProperty("result");
        result.AssertKeys("Windows", "Mac", "Linux", "Android", "IOS");
        foreach (var platform in result.EnumerateObject())
        {
            platform.Value.AssertKinds(("AllowLastestVersion", JsonValueKind.Number), ("Language", JsonValueKind.Array));
            var languages = platform.Value.GetProperty("Language").EnumerateArray().ToList();
            // The comparison is by order too, so EN has to come before JP.
            Assert.Equal(["EN", "JP"], languages.Select(l => l.GetProperty("Lang").GetString()));
            foreach (var language in languages)
            {
                language.AssertKinds(("Lang", JsonValueKind.String), ("UpdateUrl", JsonValueKind.String), ("Text", JsonValueKind.String));
                // With the fixture's settings the update address lies on the server itself; the
                // next test replaces it for one platform.
                Assert.StartsWith(fixture.BaseAddress.ToString(), language.GetProperty("UpdateUrl").GetString());
            }
        }
    }

    [Fact]
    public async Task Version_info_follows_the_settings()
    {
        var settings = ServerFixture.Settings();
        // Settings are text, but the reply must carry a number. 2.5 has an exact binary form, so
        // comparing floats for equality works below.
        settings["Versions:Platforms:Linux:AllowLastestVersion"] = "2.5";
        settings["Versions:Platforms:Android:UpdateUrl"] = "https://example.org/ombrelix";
        await using var server = await Hosting.OmbrelixServer.StartAsync(settings);
        using var client = new HttpClient { BaseAddress = server.BaseAddress };

        var result = (await client.GetJsonAsync("api/version/info")).GetProperty("result");

        Assert.Equal(2.5f, result.GetProperty("Linux").GetProperty("AllowLastestVersion").GetSingle());
        // One address is set for the platform, and each of its language entries must show it.
        Assert.All(result.GetProperty("Android").GetProperty("Language").EnumerateArray(),
            l => Assert.Equal("https://example.org/ombrelix", l.GetProperty("UpdateUrl").GetString()));
    }

    [Fact]
    public async Task A_malformed_cookie_header_is_refused_not_failed()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/auth");
        // Added without validation so that the client passes the header on as it is, with a token
        // of 5,000 characters.
        request.Headers.TryAddWithoutValidation("Cookie", "X-Talvek-Token=" + new string('x', 5000));
        var response = await fixture.Anonymous().SendAsync(request);

        // A refusal is still HTTP 200 with 4011 in the body, so an error status here would mean
        // that the request failed before the token check could answer.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(4011, (await Json.ReadAsync(response)).Code());
    }
}
