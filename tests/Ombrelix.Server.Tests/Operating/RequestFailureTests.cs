/*
 * Drives a server into two kinds of failure and checks both what the client is told and what is
 * logged. Each test gets a temporary data folder, a captured log and a server started by
 * StartAsync, which also attaches the fixture so that its clients reach the newest server. The
 * read-only test stops that server and starts others on the same folder, so the field _server must
 * hold the one that is running, or null when none is.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Store;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Operating;

/// <summary>Oversized forms and a store that cannot be written, against a real server on loopback.</summary>
public sealed class RequestFailureTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ombrelix-failures-").FullName;
    private readonly CapturedLog _log = new();
    private readonly ServerFixture _fixture = new();
    private RunningServer? _server;

    public async Task InitializeAsync() => _server = await StartAsync();

    public async Task DisposeAsync()
    {
        // The field is null if a test failed between stopping its server and starting the next
        // one.
        if (_server is not null)
            await _server.DisposeAsync();
        // A file still in use must not turn a finished test into a failed one, so the folder is
        // then left behind.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private async Task<RunningServer> StartAsync()
    {
        var server = await OmbrelixServer.StartAsync(ServerFixture.Settings(), _folder, s => s.AddSingleton<ILoggerProvider>(_log));
        _fixture.Attach(server);
        return server;
    }

    public static TheoryData<string, bool> Forms => new()
    {
        { "account/login", true }, { "account/login", false }, { "account/register", true }, { "account/register", false },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public async Task A_form_over_16_KB_is_refused_with_413_before_it_is_read_and_logged_in_one_line(string path, bool declaresLength)
    {
        var client = _fixture.Anonymous();
        var token = await ServerFixture.FormTokenAsync(client, path);
        // The password alone is 1 MiB, 64 times the 16 KB cap. The token is genuine, so only the
        // size can cause the refusal.
        var form = $"__RequestVerificationToken={Uri.EscapeDataString(token)}&userName=someone&password=" + new string('x', 1024 * 1024);
        // A declared length lets the server refuse from the headers alone. Without one it can
        // notice the excess only by counting the bytes that arrive, so both ways are tried.
        HttpContent content = declaresLength ? new StringContent(form, Encoding.ASCII) : new ChunkedContent(form);
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        var response = await client.PostAsync(path, content);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        var lines = _log.Lines.Where(l => l.Text.Contains("Bad request")).ToList();
        Assert.Contains("413", Assert.Single(lines).Text);
        Assert.DoesNotContain(_log.Lines, l => l.Text.Contains("   at ")); // no stack anywhere
        // A form under the cap is still read.
        Assert.Equal(HttpStatusCode.Redirect, (await ServerFixture.PostLoginAsync(_fixture.Anonymous(), ServerFixture.DemoUser, ServerFixture.DemoPassword)).StatusCode);
    }

    [Fact]
    public async Task A_store_that_became_read_only_answers_the_documented_replies_and_a_start_on_it_is_refused_in_one_line()
    {
        // Creating the user writes to the store, so it has to happen before the files become
        // read-only.
        var user = (await _fixture.NewUserAsync()).Client;
        var database = Path.Combine(_folder, "ombrelix.db");
        (_server!.Services.GetRequiredService<IOmbrelixStore>() as SqliteStore)!.ReleaseConnections();
        using (new ReadOnlyFiles(database, database + "-wal", database + "-shm"))
        {
            var added = await user.PostJsonAsync("api/myPoints", new { clusterId = "kansai", lat = 34.8f, lon = 135.5f, address = "x", pointName = "Home", pointCode = "", isDelete = false });
            // The write is turned down with a code and a message in the body, and the list read
            // just after still answers.
            Assert.Equal(5001, added.Code());
            Assert.Contains("try again later", added.GetProperty("message").GetString());
            Assert.Equal(2002, (await user.GetJsonAsync("api/myPoints")).TextCode()); // reading goes on

            var signIn = await ServerFixture.PostLoginAsync(_fixture.Anonymous(), ServerFixture.DemoUser, ServerFixture.DemoPassword);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, signIn.StatusCode);
            Assert.Contains("cannot read or save data right now", await signIn.Content.ReadAsStringAsync());

            await _server.DisposeAsync();
            // Cleared before the refused start, so that DisposeAsync does not dispose the same
            // server a second time if an assertion below fails.
            _server = null;
            var refused = await Assert.ThrowsAsync<StartupFailure>(StartAsync);
            Assert.Contains("cannot be written", refused.Message);
            Assert.Contains(database, refused.Message);
            Assert.DoesNotContain('\n', refused.Message);
        }
        // Past the using block the same folder takes writes again: the server starts, a new user
        // is stored, and the request refused earlier with 5001 now yields 2011.
        _server = await StartAsync();
        Assert.Equal(2011, (await (await _fixture.NewUserAsync()).Client.PostJsonAsync("api/myPoints",
            new { clusterId = "kansai", lat = 34.8f, lon = 135.5f, address = "x", pointName = "Home", pointCode = "", isDelete = false })).Code());
    }

    /// <summary>A body sent in chunks, without a declared length.</summary>
    private sealed class ChunkedContent(string text) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => stream.WriteAsync(Encoding.ASCII.GetBytes(text)).AsTask();

        /// <summary>
        /// Returning false tells HttpClient that the length is unknown, so it sends no
        /// Content-Length header and falls back to chunked transfer.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }
}
