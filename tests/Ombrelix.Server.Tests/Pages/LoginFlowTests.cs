using System.Net;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Pages;

public sealed class LoginFlowTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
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
        Assert.Contains($"<form method=\"post\" action=\"/account/login?lang={lang}\">", page);
        Assert.Contains("name=\"__RequestVerificationToken\"", page);
        Assert.Contains("type=\"password\"", page);
        Assert.Contains($"href=\"/account/register?lang={lang}\"", page);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(page, "<button"));
        Assert.DoesNotContain("<script", page);
    }

    [Fact]
    public async Task Signing_in_sets_the_http_only_token_cookie_and_redirects_to_the_download_page()
    {
        var (client, cookies) = fixture.NewClient(new CookieContainer());
        var response = await ServerFixture.PostLoginAsync(client, ServerFixture.DemoUser, ServerFixture.DemoPassword, "jp");

        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        Assert.Equal("/DL?lang=jp", response.Headers.Location?.OriginalString);
        var setCookie = Assert.Single(response.Headers.GetValues("Set-Cookie"), c => c.StartsWith("X-Talvek-Token="));
        Assert.Contains("httponly", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=lax", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("secure", setCookie, StringComparison.OrdinalIgnoreCase);
        var token = cookies.GetCookies(fixture.BaseAddress)["X-Talvek-Token"]!.Value;
        Assert.Equal(43, token.Length); // 256 bits, base64url

        var download = await client.GetStringAsync("DL?lang=jp");
        Assert.Contains("ログインしました", download);
        Assert.Contains(ServerFixture.DemoUser, download);
        Assert.Equal(2001, (await client.GetJsonAsync("api/auth")).Code());
    }

    [Fact]
    public async Task The_download_page_without_a_session_says_so()
    {
        var page = await fixture.Anonymous().GetStringAsync("DL?lang=en");
        Assert.Contains("You are not signed in.", page);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("forged-token")]
    public async Task A_post_without_the_forms_antiforgery_token_signs_nobody_in(string? token)
    {
        var (client, cookies) = fixture.NewClient(new CookieContainer());
        await client.GetAsync("account/login?lang=en");
        var fields = new Dictionary<string, string> { ["userName"] = ServerFixture.DemoUser, ["password"] = ServerFixture.DemoPassword };
        if (token is not null)
            fields["__RequestVerificationToken"] = token;

        var response = await client.PostAsync("account/login?lang=en", new FormUrlEncodedContent(fields));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains("The form has expired", await response.Content.ReadAsStringAsync());
        Assert.Null(cookies.GetCookies(fixture.BaseAddress)["X-Talvek-Token"]);
    }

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
        var token = await ServerFixture.FormTokenAsync(client, "account/register?lang=en");
        var response = await client.PostAsync("account/register?lang=en", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["__RequestVerificationToken"] = token, ["userName"] = "new.user", ["password"] = "rainy-days-ahead", ["confirmPassword"] = "rainy-days-ahead",
        }));

        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        Assert.Equal("/account/login?lang=en&registered=1", response.Headers.Location?.OriginalString);
        Assert.Contains("Your account was created.", await client.GetStringAsync("account/login?lang=en&registered=1"));
        await fixture.SignInAsync("NEW.USER", "rainy-days-ahead");
    }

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
        Assert.DoesNotContain("<script>", page);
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
        Assert.Contains($"href=\"/{path}?lang={(lang == "en" ? "jp" : "en")}\"", page);
    }
}

public sealed class LoginRateLimitTests
{
    private static async Task<(RunningServer Server, ServerFixture Fixture)> StartAsync(string key, string value)
    {
        var settings = ServerFixture.Settings();
        settings[key] = value;
        var server = await OmbrelixServer.StartAsync(settings);
        var fixture = new ServerFixture();
        fixture.Attach(server);
        return (server, fixture);
    }

    [Fact]
    public async Task After_too_many_failures_for_a_user_name_even_the_right_password_is_refused()
    {
        var (server, fixture) = await StartAsync("Accounts:Login:MaxFailuresPerUser", "3");
        await using var _ = server;
        var (client, cookies) = fixture.NewClient(new CookieContainer());
        for (var i = 0; i < 3; i++)
            await ServerFixture.PostLoginAsync(client, ServerFixture.DemoUser, "wrong password");

        var response = await ServerFixture.PostLoginAsync(client, "Demo", ServerFixture.DemoPassword);

        Assert.Contains("Too many sign-in attempts.", await response.Content.ReadAsStringAsync());
        Assert.Null(cookies.GetCookies(server.BaseAddress)["X-Talvek-Token"]);
    }

    [Fact]
    public async Task A_client_address_is_limited_in_attempts_whatever_the_user_name()
    {
        var (server, fixture) = await StartAsync("Accounts:Login:MaxAttemptsPerAddress", "2");
        await using var _ = server;
        var (client, _) = fixture.NewClient(new CookieContainer());
        await ServerFixture.PostLoginAsync(client, "someone", "a password");
        await ServerFixture.PostLoginAsync(client, "someone-else", "a password");

        var response = await ServerFixture.PostLoginAsync(client, ServerFixture.DemoUser, ServerFixture.DemoPassword);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains("Too many sign-in attempts.", await response.Content.ReadAsStringAsync());
    }
}
