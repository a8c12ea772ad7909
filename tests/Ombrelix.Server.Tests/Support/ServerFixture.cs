using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Ombrelix.Server.Accounts;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.Tests.Support;

/// <summary>A real server started in-process for a test class, with helpers to sign users in over HTTP.</summary>
public sealed partial class ServerFixture : IAsyncLifetime
{
    public const string AdminSecret = "fixture-admin-secret";
    public const string DemoUser = "demo";
    public const string DemoPassword = "fixture-demo-password";
    public const string Password = "correct horse battery";
    public const int MaxPoints = 5;

    // Hashing costs real time; every fixture account shares one hash of the one password.
    private static readonly Lazy<string> s_passwordHash = new(() => PasswordHasher.Hash(Password));
    private static int s_userCounter;

    private RunningServer? _server;

    public static Dictionary<string, string?> Settings() => new()
    {
        ["Admin:Enabled"] = "true",
        ["Admin:Secret"] = AdminSecret,
        ["Demo:User"] = DemoUser,
        ["Demo:Password"] = DemoPassword,
        ["Limits:MaxPointsPerUser"] = MaxPoints.ToString(),
        ["Accounts:Login:MaxAttemptsPerAddress"] = "100000",
    };

    public RunningServer Server => _server ?? throw new InvalidOperationException("Not started.");

    public Uri BaseAddress => Server.BaseAddress;

    public async Task InitializeAsync() => _server = await OmbrelixServer.StartAsync(Settings());

    /// <summary>Uses a server the test started itself (with other settings or services); the test disposes it.</summary>
    public void Attach(RunningServer server) => _server = server;

    public async Task DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
    }

    /// <summary>A client without cookies that does not follow redirects.</summary>
    public HttpClient Anonymous() => NewClient(new CookieContainer()).Client;

    /// <summary>A new account, signed in through the login form; the client carries its cookies.</summary>
    public async Task<SignedInClient> NewUserAsync()
    {
        var userName = $"user{Interlocked.Increment(ref s_userCounter)}";
        var store = Server.Services.GetRequiredService<IOmbrelixStore>();
        Assert.NotNull(await store.CreateAccountAsync(userName, s_passwordHash.Value));
        return await SignInAsync(userName, Password);
    }

    public async Task<SignedInClient> SignInAsync(string userName, string password)
    {
        var (client, cookies) = NewClient(new CookieContainer());
        var response = await PostLoginAsync(client, userName, password);
        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        return new SignedInClient(client, cookies, userName);
    }

    /// <summary>Fetches the login form and posts it with the given credentials.</summary>
    public static async Task<HttpResponseMessage> PostLoginAsync(HttpClient client, string userName, string password, string lang = "en")
    {
        var token = await FormTokenAsync(client, $"account/login?lang={lang}");
        return await client.PostAsync($"account/login?lang={lang}", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["__RequestVerificationToken"] = token,
            ["userName"] = userName,
            ["password"] = password,
        }));
    }

    /// <summary>The antiforgery token of the form on a page (its cookie stays in the client).</summary>
    public static async Task<string> FormTokenAsync(HttpClient client, string path)
    {
        var page = await client.GetStringAsync(path);
        var match = TokenField().Match(page);
        Assert.True(match.Success, "The page has no antiforgery field.");
        return WebUtility.HtmlDecode(match.Groups[1].Value);
    }

    /// <param name="fromAddress">A loopback address (127.0.0.2, …) that the client connects from, to stand for another machine.</param>
    public (HttpClient Client, CookieContainer Cookies) NewClient(CookieContainer cookies, string? fromAddress = null)
    {
        var handler = new SocketsHttpHandler { AllowAutoRedirect = false, CookieContainer = cookies, UseCookies = true };
        if (fromAddress is not null)
            handler.ConnectCallback = async (context, cancellationToken) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    socket.Bind(new IPEndPoint(IPAddress.Parse(fromAddress), 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            };
        return (new HttpClient(handler) { BaseAddress = BaseAddress }, cookies);
    }

    [GeneratedRegex("name=\"__RequestVerificationToken\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}

public sealed record SignedInClient(HttpClient Client, CookieContainer Cookies, string UserName);
