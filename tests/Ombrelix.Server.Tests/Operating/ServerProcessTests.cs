/*
 * Launches the server assembly with the dotnet command and judges it from outside: by exit code,
 * standard output, standard error and HTTP replies. Start builds the process with a controlled
 * environment. RunToEndAsync serves the runs that are expected to end by themselves, while the
 * demo-account test keeps a server running, polls it with WaitForAsync, and kills it before
 * reading its log. Each test has its own temporary data folder, removed in Dispose.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Operating;

/// <summary>The server run as an operator runs it: its own process, its exit code and what it prints.</summary>
public sealed class ServerProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ombrelix-process-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The test splits each argument string at spaces after filling in the placeholders, so no
    /// single argument may contain a space.
    /// </summary>
    public static TheoryData<string, int, string> Starts => new()
    {
        // arguments ({data} is a fresh data folder, {busy} a port in use), exit code, what the output holds
        { "--version", 0, "Ombrelix server 0.1.0" },
        { "--help", 0, "Server:KnownProxies" },
        { "--Server:DataDirectory={data} --Smtp:Port=0", 1, "Ombrelix server cannot start: Smtp:Port must lie between 1 and 65535." },
        { "--Server:DataDirectory={data} --Limits:MaxPointsPerUser=many", 1, "Ombrelix server cannot start: " },
        { "--Server:DataDirectory={data} --urls http://127.0.0.1:{busy}", 1, "address already in use" },
        { "--Server:DataDirectory=/proc/ombrelix-data", 1, "The data folder /proc/ombrelix-data cannot be written" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public async Task Options_answer_and_a_start_that_cannot_succeed_prints_one_line_and_exits_1(string arguments, int exitCode, string output)
    {
        // Port 0 lets the system pick a free port. The listener holds it until the test ends, so
        // the server given {busy} cannot bind to it.
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        var args = arguments.Replace("{data}", _folder).Replace("{busy}", ((IPEndPoint)busy.LocalEndpoint).Port.ToString());

        var (code, stdout, stderr) = await RunToEndAsync(args.Split(' '));

        Assert.Equal(exitCode, code);
        if (exitCode == 0)
        {
            Assert.Contains(output, stdout);
            return;
        }
        // Exactly one non-empty line may reach standard error, so an extra log line or a stack
        // trace fails the test even when the expected text is there.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(output, line);
        Assert.DoesNotContain("   at ", stdout + stderr);
    }

    /// <summary>
    /// Without the demo account the sign-in shows the form again with 200; with it the same
    /// credentials lead to a redirect.
    /// </summary>
    [Theory]
    [InlineData(false, HttpStatusCode.OK)]
    [InlineData(true, HttpStatusCode.Redirect)]
    public async Task A_server_run_on_its_own_has_the_demo_account_only_when_enabled(bool enabled, HttpStatusCode demoSignIn)
    {
        var port = FreePort();
        // Logged as JSON, one object a line, as a log collector wants it.
        using var server = Start("--urls", $"http://127.0.0.1:{port}", $"--Server:DataDirectory={_folder}", $"--Demo:Enabled={enabled}",
            "--Logging:Console:FormatterName=json", "--Logging:LogLevel:Default=Information");
        try
        {
            var address = new Uri($"http://127.0.0.1:{port}/");
            await WaitForAsync(address);
            // Redirects are not followed, because the status of the first reply is what tells
            // success from refusal. The cookie container carries cookies from the login page to
            // the post.
            using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, CookieContainer = new CookieContainer() }) { BaseAddress = address };
            var reply = await ServerFixture.PostLoginAsync(client, "demo", "ombrelix-demo");
            Assert.Equal(demoSignIn, reply.StatusCode);
        }
        finally
        {
            // The server never ends by itself, so it is killed even when an assertion fails.
            // Waiting for the exit closes its output, which lets the read below finish, and comes
            // before Dispose deletes the data folder.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }
        var said = await server.StandardOutput.ReadToEndAsync();
        // Parsing each line is itself a check: one line of plain text among the JSON objects
        // throws.
        var lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        Assert.NotEmpty(lines);
        // The warning must be present when the demo account is off and absent when it is on.
        Assert.Equal(!enabled, lines.Any(l => l.GetProperty("LogLevel").GetString() == "Warning"
            && l.GetProperty("Message").GetString() == "No demo account (Demo:Enabled is off). Accounts are created on the registration page, /account/register."));
    }

    private static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server assembly is expected next to the test assembly, so it has to be copied to the
        // test output folder.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ombrelix.Server.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // Quiet by default, which keeps routine messages out of the output. The demo-account test
        // asks for Information through an argument instead.
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        // A child process inherits the environment of the test run. Removing these two keeps a
        // developer's own settings from changing the server's mode or its address.
        start.Environment.Remove("ASPNETCORE_ENVIRONMENT");
        start.Environment.Remove("ASPNETCORE_URLS");
        return Process.Start(start)!;
    }

    private static async Task<(int Code, string Stdout, string Stderr)> RunToEndAsync(string[] args)
    {
        using var process = Start(args);
        // Both streams are read from the start. If nobody emptied them, a full pipe would block
        // the child and the wait for its exit would not end.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A server that starts when it should have refused would run on, so after 60 seconds the
        // wait is cancelled and the test fails with an exception.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await stdout, await stderr);
    }

    private static async Task WaitForAsync(Uri address)
    {
        using var client = new HttpClient { BaseAddress = address };
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            try
            {
                if ((await client.GetAsync("api/version/info")).IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException) when (DateTime.UtcNow < deadline) { }
            await Task.Delay(50);
        }
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port. The listener is closed on return so
    /// that the server can take that port.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
