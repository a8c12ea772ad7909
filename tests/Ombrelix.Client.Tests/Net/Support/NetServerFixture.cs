using System.Net.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Ombrelix.Server.Accounts;
using Ombrelix.TestSupport;

namespace Ombrelix.Client.Tests.Net.Support;

/// <summary>The reference server, in-process on loopback, with its fault switch on and a signed-in demo user.</summary>
public sealed class NetServerFixture : ReferenceServerFixture
{
    public const string AdminSecret = "net-tests-admin-secret";
    private const string DemoUser = "demo";
    private const string DemoPassword = "net-tests-demo-password";

    private readonly HttpClient _admin = new();

    /// <summary>The cookie text of the demo user's session, "X-Talvek-Token=…".</summary>
    public string Token { get; private set; } = "";

    protected override Dictionary<string, string?> Settings() => new()
    {
        ["Admin:Enabled"] = "true",
        ["Admin:Secret"] = AdminSecret,
        ["Demo:User"] = DemoUser,
        ["Demo:Password"] = DemoPassword,
    };

    protected override async Task StartedAsync()
    {
        var session = await Server.Services.GetRequiredService<AccountService>().SignInAsync(DemoUser, DemoPassword);
        if (session.Status != SignInStatus.SignedIn)
            throw new InvalidOperationException("The demo user cannot sign in: " + session.Status);
        Token = SessionTokens.CookieName + "=" + session.Token;
        _admin.BaseAddress = Server.BaseAddress;
        _admin.DefaultRequestHeaders.Add("X-Admin-Secret", AdminSecret);
    }

    /// <summary>Switches a fault on: kind NotFound, ServerError or Slow, for a path prefix.</summary>
    public async Task FaultAsync(string kind, string pathPrefix, int delayMilliseconds = 0)
    {
        var reply = await _admin.PostAsJsonAsync("admin/faults", new { kind, pathPrefix, delayMilliseconds });
        reply.EnsureSuccessStatusCode();
    }

    public async Task ClearFaultsAsync() => (await _admin.DeleteAsync("admin/faults")).EnsureSuccessStatusCode();

    public override async Task DisposeAsync()
    {
        _admin.Dispose();
        await base.DisposeAsync();
    }
}
