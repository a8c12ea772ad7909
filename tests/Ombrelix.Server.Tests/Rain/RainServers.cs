/*
 * Starts two servers one after the other from the same settings, each with its own fake clock set
 * to Now, so tests can compare what they answer. A server got by calling StartAsync directly is
 * not tracked here, so its caller disposes it.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Rain;

/// <summary>Two independent servers whose clocks stand at the same instant, half a minute past a rainy hour.</summary>
public sealed class RainServers : IAsyncLifetime
{
    public static readonly DateTime Now = new(2025, 7, 14, 6, 0, 30, DateTimeKind.Utc);

    public RunningServer First { get; private set; } = null!;
    public RunningServer Second { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        First = await StartAsync();
        Second = await StartAsync();
    }

    public async Task DisposeAsync()
    {
        await First.DisposeAsync();
        await Second.DisposeAsync();
    }

    /// <summary>
    /// The fake clock does not run by itself, so the server's TimeProvider stays at Now however
    /// long a test takes.
    /// </summary>
    public static Task<RunningServer> StartAsync() =>
        OmbrelixServer.StartAsync(ServerFixture.Settings(), null,
            services => services.AddSingleton<TimeProvider>(new FakeTimeProvider(new DateTimeOffset(Now))));

    public static HttpClient Client(RunningServer server) => new() { BaseAddress = server.BaseAddress };
}
