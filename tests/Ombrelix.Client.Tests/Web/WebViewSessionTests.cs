/*
 * Drives WebViewSession against real HTTP replies: the product's own server for the sign-in pages,
 * and a canned raw reply for odd charsets and unreadable pages. Load and Submit report through
 * PageFinished or PageError, so the session tests subscribe first, then load, then tick the engine
 * runtime in TickUntil until a handler has recorded the outcome. The parser test calls PageParser
 * directly and needs no session.
 */
using Ombrelix.Engine;
using Ombrelix.Server.Hosting;
using Web.Overlay;

namespace Ombrelix.Client.Tests.Web;

public sealed class WebViewSessionTests : IAsyncLifetime
{
    private RunningServer _server = null!;
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case a data
    /// folder, and with it a server, of its own.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "ombrelix-webview-" + Guid.NewGuid().ToString("N"));

    // Made here, not in InitializeAsync: a runtime made in an async method is not current for the test after it.
    private readonly EngineRuntime _runtime = EngineRuntime.Create();

    public async Task InitializeAsync()
    {
        // The sign-in tests type this same account into the form, so the values here and there
        // must change together.
        _server = await OmbrelixServer.StartAsync(new Dictionary<string, string?>
        {
            ["Demo:User"] = "demo",
            ["Demo:Password"] = "demo-password-for-tests",
        }, _dataDir);
    }

    public async Task DisposeAsync()
    {
        // The server goes first because it works in the folder deleted next. An IOException from
        // the deletion is swallowed, so a leftover file can't fail a test that passed.
        await _server.DisposeAsync();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs engine frames on the calling test thread until the condition holds. The condition is
    /// checked before the first tick, so an event already raised inside Load ends the wait at once.
    /// The deadline uses the wall clock, since the network work being waited for takes real time.
    /// </summary>
    private void TickUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The page did not load.");
            _runtime.Tick();
            Thread.Yield();
        }
    }

    private Uri Address(string pathAndQuery) => new(_server.BaseAddress, pathAndQuery);

    [Fact]
    public void Signing_in_follows_the_redirect_to_the_download_page_and_keeps_the_token_cookie()
    {
        using var session = new WebViewSession();
        var finished = new List<(int status, Uri address)>();
        session.PageFinished += (s, a) => finished.Add((s, a));

        session.Load(Address("account/login?lang=en"));
        TickUntil(() => finished.Count == 1);
        var page = session.Page!;
        Assert.Equal(200, finished[0].status);
        Assert.Contains(page.Blocks, b => b is HeadingBlock);
        var form = Assert.Single(page.Forms);
        Assert.Equal("POST", form.Method);
        Assert.Contains(form.HiddenFields, f => f.Key.Length > 0 && f.Value.Length > 0); // antiforgery token
        var labels = page.Fields.Select(f => f.Label).ToArray();
        Assert.Equal(["User name", "Password"], labels);
        Assert.True(page.Fields.Last().IsPassword);

        form.Set("userName", "demo");
        form.Set("password", "demo-password-for-tests");
        session.Submit(form, page.Buttons.Single());
        TickUntil(() => finished.Count == 2);

        // The second event already carries the status and address of the page behind the redirect,
        // so the redirect reply itself must not raise a PageFinished of its own.
        Assert.Equal(200, finished[1].status);
        Assert.Contains("/DL", finished[1].address.AbsolutePath);
        var token = session.GetCookie(finished[1].address, "X-Talvek-Token");
        Assert.False(string.IsNullOrEmpty(token));
        Assert.True(token!.Length >= 40);
    }

    [Fact]
    public void A_wrong_password_shows_the_form_again_with_an_alert_and_sets_no_cookie()
    {
        using var session = new WebViewSession();
        var finished = 0;
        session.PageFinished += (_, _) => finished++;
        session.Load(Address("account/login?lang=jp"));
        TickUntil(() => finished == 1);
        Assert.Equal(["ユーザー名", "パスワード"], session.Page!.Fields.Select(f => f.Label).ToArray());

        var form = session.Page.Forms.Single();
        form.Set("userName", "demo");
        form.Set("password", "wrong");
        // No button is passed here, unlike in the sign-in test: a form must also be submittable by
        // itself.
        session.Submit(form);
        TickUntil(() => finished == 2);

        Assert.Contains(session.Page!.Blocks, b => b is AlertBlock);
        Assert.Null(session.GetCookie(session.Page.Address, "X-Talvek-Token"));
    }

    [Fact]
    public void A_server_that_is_gone_raises_a_page_error_on_the_main_thread()
    {
        using var session = new WebViewSession();
        (int code, string message)? error = null;
        var thread = -1;
        session.PageError += (c, m) => { error = (c, m); thread = Environment.CurrentManagedThreadId; };
        var port = FreePort();
        session.Load($"http://127.0.0.1:{port}/account/login?lang=en");
        TickUntil(() => error is not null);
        Assert.Equal(WebViewErrorCode.ConnectionFailed, error!.Value.code);
        // The test thread is the one that ticks the runtime, so equal ids show that the handler
        // did not run on a network or pool thread.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Theory]
    [InlineData("text/html; charset=utf-7")]
    [InlineData("text/html; charset=\"no-such-charset\"")]
    public void A_page_in_a_charset_that_cannot_be_decoded_is_read_as_UTF8(string contentType)
    {
        using var host = new Ombrelix.Client.Tests.Net.Support.HeaderCapture();
        const string body = "<h1>Anmeldung für Ümlaute</h1>";
        // Content-Length counts bytes, not characters: this body has 30 characters but 32 bytes in
        // UTF-8, as ü and Ü take two each. With the character count the reader would stop two
        // bytes early, inside the closing tag.
        host.Reply = $"HTTP/1.1 200 OK\r\nContent-Type: {contentType}\r\nContent-Length: {System.Text.Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";
        using var session = new WebViewSession();
        // Either event sets this, so a page error ends the wait too, and its message then shows in
        // the failed assertion instead of a bare time-out.
        var outcome = "";
        session.PageFinished += (_, _) => outcome = "page";
        session.PageError += (_, m) => outcome = "error: " + m;
        session.Load(host.BaseAddress + "/login");
        TickUntil(() => outcome.Length > 0);
        Assert.Equal("page", outcome);
        Assert.Equal(new HeadingBlock(1, "Anmeldung für Ümlaute"), session.Page!.Blocks[0]);
    }

    /// <summary>
    /// Each row holds a part of the expected message, an extra header line or none, and the body.
    /// The first body is exactly 31 ASCII bytes, matching its Content-Length, so a failure there
    /// comes from the markup and not from a short read. The second is one byte over the limit, and
    /// only the closing connection marks its end.
    /// </summary>
    public static TheoryData<string, string, string> UnreadablePages => new()
    {
        // Found by fuzzing: the HTML parser fails inside itself.
        { "markup cannot be read", "Content-Length: 31\r\n", "<p><select><xmp></xmp><select>0" },
        // No length announced, so the size is only known while reading.
        { "larger than 4 MB", "", new string('x', WebViewSession.MaxPageBytes + 1) },
    };

    [Theory]
    [MemberData(nameof(UnreadablePages))]
    public void A_page_that_cannot_be_read_is_a_page_error_with_its_message(string message, string lengthHeader, string body)
    {
        using var host = new Ombrelix.Client.Tests.Net.Support.HeaderCapture();
        host.Reply = $"HTTP/1.1 200 OK\r\nContent-Type: text/html\r\n{lengthHeader}Connection: close\r\n\r\n{body}";
        using var session = new WebViewSession();
        (int code, string message)? error = null;
        session.PageError += (c, m) => error = (c, m);
        session.Load(host.BaseAddress + "/login");
        TickUntil(() => error is not null);
        Assert.Equal(WebViewErrorCode.Unreadable, error!.Value.code);
        Assert.Contains(message, error.Value.message);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public void Only_web_addresses_are_loaded(string address)
    {
        using var session = new WebViewSession();
        int? code = null;
        session.PageError += (c, _) => code = c;
        // A refused scheme has to come back through PageError; an exception thrown from Load would
        // fail the test.
        session.Load(address);
        TickUntil(() => code is not null);
        Assert.Equal(WebViewErrorCode.Unsupported, code);
    }

    [Fact]
    public void Parser_keeps_links_and_ignores_scripts()
    {
        var page = PageParser.Parse(
            "<html><head><title>T</title><script>alert(1)</script></head><body><h1>Title</h1>"
            + "<p>Read the <a href='/faq?lang=en'>FAQ</a> first.</p><script>document.write('x')</script>"
            + "<ul><li>One</li><li>Two</li></ul></body></html>",
            new Uri("http://127.0.0.1:5080/account/login"), 200);
        Assert.Equal("T", page.Title);
        Assert.Equal(new HeadingBlock(1, "Title"), page.Blocks[0]);
        var para = Assert.IsType<ParagraphBlock>(page.Blocks[1]);
        Assert.Equal("Read the FAQ first.", para.PlainText);
        // The link is root-relative, so it replaces the whole path /account/login of the page
        // address but keeps its host and port.
        Assert.Equal(new Uri("http://127.0.0.1:5080/faq?lang=en"), Assert.Single(page.Links).Href);
        Assert.Equal(2, page.Blocks.OfType<ParagraphBlock>().Count(p => p.IsListItem));
        Assert.DoesNotContain(page.Blocks.OfType<ParagraphBlock>(), p => p.PlainText.Contains("alert") || p.PlainText.Contains("document"));
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port. The listener is stopped before the
    /// number is returned, so that a connection to it finds nobody listening.
    /// </summary>
    private static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
