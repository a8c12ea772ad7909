/*
 * Exercises the login, registration and information pages as a browser would, and then the limits
 * that slow down password guessing. LoginFlowTests shares one server through its fixture and
 * checks page text, cookies and redirects. LoginRateLimitTests starts a server for each test,
 * because each needs other limits and leaves failure counts behind. Both take clients from a
 * ServerFixture: the cookie container passed in stands for a device, and an optional source
 * address stands for where it connects from.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Pages;

/// <summary>
/// Accounts created here stay on the shared server for the rest of the class, so a test that
/// registers a name needs one no other test uses.
/// </summary>
public sealed class LoginFlowTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The query value "jp" selects Japanese, but the page has to declare "ja", the standard
    /// language code.
    /// </summary>
    [Theory]
    [InlineData("en", "lang=\"en\"", "<h1>Sign in</h1>", "<label for=\"userName\">User name</label>")]
    [InlineData("jp", "lang=\"ja\"", "<h1>ログイン</h1>", "<label for=\"userName\">ユーザー名</label>")]
    public async Task The_login_page_is_a_plain_form_in_the_asked_language(string lang, string htmlLang, string heading, string label)
    {
        var response = await fixture.Anonymous().GetAsync($"account/login?lang={lang}");
        var page = await response.Content.ReadAsStringAsync();

        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains(htmlLang, page);
        Assert.Contains(heading, page);
        Assert.Contains(label, page);
        // The form action and the registration link both carry the language, so it survives the
        // post and the move to the other page.
        Assert.Contains($"<form method=\"post\" action=\"/account/login?lang={lang}\">", page);
        Assert.Contains("name=\"__RequestVerificationToken\"", page);
        Assert.Contains("type=\"password\"", page);
        Assert.Contains($"href=\"/account/register?lang={lang}\"", page);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(page, "<button"));
        // With one button and no script, the form works in a client that runs no JavaScript.
        Assert.DoesNotContain("<script", page);
    }

    [Fact]
    public async Task Signing_in_sets_the_http_only_token_cookie_and_redirects_to_the_download_page()
    {
        var (client, cookies) = fixture.NewClient(new CookieContainer());
        var response = await ServerFixture.PostLoginAsync(client, ServerFixture.DemoUser, ServerFixture.DemoPassword, "jp");

        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        Assert.Equal("/DL?lang=jp", response.Headers.Location?.OriginalString);
        // The reply may set other cookies too, so the check asks for exactly one with this name
        // and ignores the rest.
        var setCookie = Assert.Single(response.Headers.GetValues("Set-Cookie"), c => c.StartsWith("X-Talvek-Token="));
        Assert.Contains("httponly", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=lax", setCookie, StringComparison.OrdinalIgnoreCase);
        // The server is reached over plain http here, and a client would not send a secure cookie
        // back over such a connection.
        Assert.DoesNotContain("secure", setCookie, StringComparison.OrdinalIgnoreCase);
        var token = cookies.GetCookies(fixture.BaseAddress)["X-Talvek-Token"]!.Value;
        // Each base64url character holds 6 bits, so 256 bits need 42.67 characters, which makes 43
        // without padding.
        Assert.Equal(43, token.Length); // 256 bits, base64url

        var download = await client.GetStringAsync("DL?lang=jp");
        Assert.Contains("ログインしました", download);
        Assert.Contains(ServerFixture.DemoUser, download);
        // The cookie from the login page is also accepted by the API, so page and API share one
        // session.
        Assert.Equal(2001, (await client.GetJsonAsync("api/auth")).Code());
    }

    [Fact]
    public async Task The_download_page_without_a_session_says_so()
    {
        var page = await fixture.Anonymous().GetStringAsync("DL?lang=en");
        Assert.Contains("You are not signed in.", page);
    }

    /// <summary>
    /// The credentials are the right ones in both rows, so only the missing or forged token can
    /// explain the refusal.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("forged-token")]
    public async Task A_post_without_the_forms_antiforgery_token_signs_nobody_in(string? token)
    {
        var (client, cookies) = fixture.NewClient(new CookieContainer());
        // Loading the page first gives the client whatever cookies it sets, which leaves the form
        // field as the only thing wrong.
        await client.GetAsync("account/login?lang=en");
        var fields = new Dictionary<string, string> { ["userName"] = ServerFixture.DemoUser, ["password"] = ServerFixture.DemoPassword };
        if (token is not null)
            fields["__RequestVerificationToken"] = token;

        var response = await client.PostAsync("account/login?lang=en", new FormUrlEncodedContent(fields));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains("The form has expired", await response.Content.ReadAsStringAsync());
        // The status is 200 for a refusal too, so the absent session cookie is what proves that
        // nobody was signed in.
        Assert.Null(cookies.GetCookies(fixture.BaseAddress)["X-Talvek-Token"]);
    }

    /// <summary>
    /// A wrong password, an unknown name and an empty form all get the same message, so the reply
    /// does not reveal whether an account exists.
    /// </summary>
    [Theory]
    [InlineData("demo", "wrong password")]
    [InlineData("nobody-here", "whatever-password")]
    [InlineData("", "")]
    public async Task Wrong_credentials_show_the_form_again_with_an_error(string userName, string password)
    {
        var (client, cookies) = fixture.NewClient(new CookieContainer());
        var response = await ServerFixture.PostLoginAsync(client, userName, password);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains("The user name or password is not correct.", await response.Content.ReadAsStringAsync());
        Assert.Null(cookies.GetCookies(fixture.BaseAddress)["X-Talvek-Token"]);
    }

    [Fact]
    public async Task Registering_leads_to_the_login_page_and_the_new_account_signs_in()
    {
        var (client, _) = fixture.NewClient(new CookieContainer());
        // The token has to be fetched with the same client that posts the form, because
        // antiforgery checks it against a cookie held by that client.
        var token = await ServerFixture.FormTokenAsync(client, "account/register?lang=en");
        var response = await client.PostAsync("account/register?lang=en", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["__RequestVerificationToken"] = token, ["userName"] = "new.user", ["password"] = "rainy-days-ahead", ["confirmPassword"] = "rainy-days-ahead",
        }));

        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        // The marker registered=1 in the address is what makes the login page show the success
        // message requested next.
        Assert.Equal("/account/login?lang=en&registered=1", response.Headers.Location?.OriginalString);
        Assert.Contains("Your account was created.", await client.GetStringAsync("account/login?lang=en&registered=1"));
        // The account was registered as "new.user", so signing in with capitals shows that letter
        // case in user names does not matter.
        await fixture.SignInAsync("NEW.USER", "rainy-days-ahead");
    }

    /// <summary>
    /// Each row breaks one rule. "ab" has 2 characters where 3 are needed, and "short" has 5 where
    /// 8 are needed. "&lt;script&gt;" is long enough at 8 characters, so its characters are what
    /// get it refused. "DEMO" clashes with the existing "demo" because case is ignored.
    /// </summary>
    [Theory]
    [InlineData("ab", "long-enough-pw", "long-enough-pw", "A user name has 3 to 32")]
    [InlineData("<script>", "long-enough-pw", "long-enough-pw", "A user name has 3 to 32")]
    [InlineData("shortpw", "short", "short", "A password has 8 to 128")]
    [InlineData("differ", "long-enough-pw", "long-enough-px", "The two passwords differ.")]
    [InlineData("DEMO", "long-enough-pw", "long-enough-pw", "This user name is taken.")]
    public async Task Invalid_registrations_explain_what_is_wrong(string userName, string password, string confirmation, string message)
    {
        var (client, _) = fixture.NewClient(new CookieContainer());
        var token = await ServerFixture.FormTokenAsync(client, "account/register?lang=en");
        var response = await client.PostAsync("account/register?lang=en", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["__RequestVerificationToken"] = token, ["userName"] = userName, ["password"] = password, ["confirmPassword"] = confirmation,
        }));

        var page = await response.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains(message, page);
        // The refused name must not come back as live markup, which matters for the "<script>"
        // row.
        Assert.DoesNotContain("<script>", page);
    }

    [Theory]
    [InlineData("en", "Demo account: demo / " + ServerFixture.DemoPassword)]
    [InlineData("jp", "デモアカウント：demo / " + ServerFixture.DemoPassword)]
    public async Task An_embedded_servers_login_page_names_its_demo_account(string lang, string hint)
    {
        Assert.Contains(hint, await fixture.Anonymous().GetStringAsync($"account/login?lang={lang}"));
    }

    /// <summary>
    /// The hint needs both an embedded server and a demo user. Each row takes away one of the two.
    /// </summary>
    [Theory]
    [InlineData(false, "demo")]
    [InlineData(true, "")]
    public async Task A_servers_login_page_hides_the_demo_account_when_run_by_an_operator_or_without_one(bool embedded, string demoUser)
    {
        var settings = ServerFixture.Settings();
        settings["Demo:User"] = demoUser;
        await using var server = await OmbrelixServer.StartAsync(settings, null, services => services.AddSingleton(new ServerMode(embedded)));
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        foreach (var lang in new[] { "en", "jp" })
        {
            var page = await client.GetStringAsync($"account/login?lang={lang}");
            // Checked first, so that an error page, which would lack the hint as well, cannot
            // pass.
            Assert.Contains("<form", page);
            Assert.DoesNotContain("demo-account", page);
            Assert.DoesNotContain(ServerFixture.DemoPassword, page);
        }
    }

    [Theory]
    [InlineData("faq", "en", "Frequently asked questions")]
    [InlineData("faq", "jp", "よくある質問")]
    [InlineData("policy", "en", "Terms of use")]
    [InlineData("policy", "jp", "利用規約")]
    [InlineData("private", "en", "Personal information")]
    [InlineData("private", "jp", "個人情報の取り扱い")]
    [InlineData("DL", "jp", "ログインしていません。")]
    public async Task Information_pages_come_in_both_languages(string path, string lang, string text)
    {
        var page = await fixture.Anonymous().GetStringAsync($"{path}?lang={lang}");
        Assert.Contains(text, page);
        // Each page links to itself in the other language, so an "en" page must offer "jp" and the
        // reverse.
        Assert.Contains($"href=\"/{path}?lang={(lang == "en" ? "jp" : "en")}\"", page);
    }
}

/// <summary>
/// Limits are read from settings given at start, and failures are counted per account and per
/// address. A server of its own for each test keeps one test's failures from closing an account in
/// another.
/// </summary>
public sealed class LoginRateLimitTests
{
    /// <summary>
    /// The extra pairs are applied after the first one, so a repeated key takes the later value.
    /// The caller owns the returned server and has to dispose it.
    /// </summary>
    private static async Task<(RunningServer Server, ServerFixture Fixture)> StartAsync(string key, string value, params (string Key, string Value)[] more)
    {
        var settings = ServerFixture.Settings();
        settings[key] = value;
        foreach (var (k, v) in more)
            settings[k] = v;
        var server = await OmbrelixServer.StartAsync(settings);
        var fixture = new ServerFixture();
        fixture.Attach(server);
        return (server, fixture);
    }

    /// <summary>
    /// Every call builds a new client, so only the cookie container links one attempt to the next.
    /// That lets a test change the address and keep the device, or the other way round.
    /// </summary>
    private static async Task<HttpResponseMessage> PostLoginFromAsync(ServerFixture fixture, CookieContainer cookies, string address, string password)
        => await ServerFixture.PostLoginAsync(fixture.NewClient(cookies, fromAddress: address).Client, ServerFixture.DemoUser, password);

    [Fact]
    public async Task Failures_from_many_addresses_close_the_account_for_a_doubling_wait_that_a_device_which_signed_in_before_skips()
    {
        // The waits are measured on this clock, which stands still between calls to Advance. The
        // remaining seconds in the messages are therefore exact, however long password hashing
        // takes.
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var settings = ServerFixture.Settings();
        settings["Accounts:Login:MaxFailuresPerUser"] = "3";
        settings["Accounts:Login:SlowdownMilliseconds"] = "10000";
        await using var server = await OmbrelixServer.StartAsync(settings, null, services => services.AddSingleton<TimeProvider>(clock));
        var fixture = new ServerFixture();
        fixture.Attach(server);
        var ownersPhone = new CookieContainer();
        // This success leaves the device cookie in the owner's container, which later lets that
        // phone past the closed account.
        Assert.Equal(HttpStatusCode.Redirect, (await PostLoginFromAsync(fixture, ownersPhone, "127.0.0.9", ServerFixture.DemoPassword)).StatusCode);

        // Guesses from ever new addresses: three go through, then the account is closed, whatever the address.
        var replies = new List<string>();
        // The guesses run one after another, so the order of the replies is the order of the
        // attempts: the first three fail on the password and the other nine meet the closed
        // account.
        for (var i = 0; i < 12; i++)
            replies.Add(await (await PostLoginFromAsync(fixture, new CookieContainer(), $"127.0.1.{i + 1}", "wrong password")).Content.ReadAsStringAsync());
        Assert.Equal(3, replies.Count(r => r.Contains("The user name or password is not correct.")));
        Assert.All(replies.Skip(3), r => Assert.Contains("Too many failed sign-ins for this account. Please try again in 10 seconds.", r));

        // The right password from an unknown device waits too; the owner's phone goes in at once, and so does the
        // same phone from another address.
        var newLaptop = new CookieContainer();
        var refused = await PostLoginFromAsync(fixture, newLaptop, "127.0.0.10", ServerFixture.DemoPassword);
        // The header gives the configured 10000 ms in seconds, and the clock has not moved since
        // the account closed.
        Assert.Equal("10", refused.Headers.GetValues("Retry-After").Single());
        Assert.Null(newLaptop.GetCookies(server.BaseAddress)["X-Talvek-Token"]);
        Assert.Equal(HttpStatusCode.Redirect, (await PostLoginFromAsync(fixture, ownersPhone, "127.0.0.11", ServerFixture.DemoPassword)).StatusCode);

        // Each failure after the wait doubles it: 20 s, then 40 s.
        clock.Advance(TimeSpan.FromSeconds(10));
        // Once the wait is over a single guess is checked again. It fails and closes the account
        // at once for twice as long; three new failures are not needed.
        Assert.Contains("not correct", await (await PostLoginFromAsync(fixture, new CookieContainer(), "127.0.2.1", "wrong")).Content.ReadAsStringAsync());
        Assert.Contains("try again in 20 seconds", await (await PostLoginFromAsync(fixture, new CookieContainer(), "127.0.2.2", "wrong")).Content.ReadAsStringAsync());
        clock.Advance(TimeSpan.FromSeconds(20));
        await PostLoginFromAsync(fixture, new CookieContainer(), "127.0.2.3", "wrong");
        // The right password is refused here as well, so an unknown device cannot learn from the
        // reply that it guessed correctly.
        Assert.Contains("try again in 40 seconds", await (await PostLoginFromAsync(fixture, newLaptop, "127.0.0.10", ServerFixture.DemoPassword)).Content.ReadAsStringAsync());

        // A stolen or forged device cookie of another name counts for nothing; failures on a known device end its pass.
        var forged = new CookieContainer();
        // The path /account makes the client send this cookie to the login page; with an unrelated
        // path the server would not see it.
        forged.Add(server.BaseAddress, new Cookie("Ombrelix.Device", "forged", "/account"));
        Assert.Contains("try again in", await (await PostLoginFromAsync(fixture, forged, "127.0.0.12", ServerFixture.DemoPassword)).Content.ReadAsStringAsync());
        // Three failures use up the phone's pass, the same number as the account limit. The clock
        // has not advanced, so the 40-second wait still runs and now holds the phone back too.
        for (var i = 0; i < 3; i++)
            await PostLoginFromAsync(fixture, ownersPhone, "127.0.0.9", "typo");
        Assert.Contains("try again in", await (await PostLoginFromAsync(fixture, ownersPhone, "127.0.0.9", ServerFixture.DemoPassword)).Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Users_behind_one_shared_address_do_not_lock_each_other_out()
    {
        // The address limit is raised to 1000 so that it stays out of the way. What remains under
        // test is the limit per account.
        var (server, fixture) = await StartAsync("Accounts:Login:MaxFailuresPerUser", "3", ("Accounts:Login:MaxAttemptsPerAddress", "1000"));
        await using var _ = server;
        var colleague = await fixture.NewUserAsync();
        // Someone on the office's address fails 30 times at sign-in with names of their own.
        for (var i = 0; i < 30; i++)
            await ServerFixture.PostLoginAsync(fixture.NewClient(new CookieContainer(), fromAddress: "127.0.0.2").Client, $"someone{i % 3}", "wrong password");

        var (sameOffice, cookies) = fixture.NewClient(new CookieContainer(), fromAddress: "127.0.0.2");
        // The colleague uses the same address but another account, which has no failures, so the
        // sign-in goes through.
        Assert.Equal(HttpStatusCode.Redirect, (await ServerFixture.PostLoginAsync(sameOffice, colleague.UserName, ServerFixture.Password)).StatusCode);
        Assert.NotNull(cookies.GetCookies(server.BaseAddress)["X-Talvek-Token"]);
    }

    [Fact]
    public async Task Sign_ins_beyond_the_hashing_queue_get_429_at_once_and_the_server_recovers()
    {
        // One password is hashed at a time and one more may wait. Sign-ins arriving while both
        // places are taken are turned away.
        var (server, fixture) = await StartAsync("Accounts:Hashing:Concurrency", "1", ("Accounts:Hashing:QueueLength", "1"));
        await using var _ = server;
        var clients = Enumerable.Range(0, 10).Select(_ => fixture.NewClient(new CookieContainer()).Client).ToList();
        // The tokens are collected beforehand so that the ten posts go out together. Fetching each
        // just before its post would spread them out and might never fill the queue.
        var tokens = await Task.WhenAll(clients.Select(c => ServerFixture.FormTokenAsync(c, "account/login?lang=en")));

        var replies = await Task.WhenAll(clients.Select((c, i) => c.PostAsync("account/login?lang=en", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["__RequestVerificationToken"] = tokens[i], ["userName"] = ServerFixture.DemoUser, ["password"] = ServerFixture.DemoPassword,
        }))));

        var busy = replies.Where(r => r.StatusCode == HttpStatusCode.TooManyRequests).ToList();
        // Timing decides how many are turned away, so the test asks for at least one refusal and
        // one success, and for no other status.
        Assert.NotEmpty(busy);
        Assert.Contains(replies, r => r.StatusCode == HttpStatusCode.Redirect);
        Assert.All(replies, r => Assert.True(r.StatusCode is HttpStatusCode.Redirect or HttpStatusCode.TooManyRequests, r.StatusCode.ToString()));
        Assert.Contains("The server is busy.", await busy[0].Content.ReadAsStringAsync());
        Assert.NotNull(busy[0].Headers.RetryAfter);
        // A sign-in after the burst shows that the refused and finished requests gave their places
        // back.
        await fixture.SignInAsync(ServerFixture.DemoUser, ServerFixture.DemoPassword);
    }

    [Fact]
    public async Task A_client_address_is_limited_in_attempts_whatever_the_user_name()
    {
        // Two attempts under different names use up the allowance of the address. The third has
        // valid credentials, so its refusal can only come from the count per address.
        var (server, fixture) = await StartAsync("Accounts:Login:MaxAttemptsPerAddress", "2");
        await using var _ = server;
        var (client, _) = fixture.NewClient(new CookieContainer());
        await ServerFixture.PostLoginAsync(client, "someone", "a password");
        await ServerFixture.PostLoginAsync(client, "someone-else", "a password");

        var response = await ServerFixture.PostLoginAsync(client, ServerFixture.DemoUser, ServerFixture.DemoPassword);

        // This limit answers with the form and status 200, unlike the full hashing queue, which
        // answers 429.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains("Too many sign-in attempts.", await response.Content.ReadAsStringAsync());
    }
}
