using Microsoft.Extensions.DependencyInjection;
using Ombrelix.Server.Hosting;
using Xunit;

namespace Ombrelix.TestSupport;

/// <summary>
/// The reference server, in-process on a loopback port, for a test class (<c>IClassFixture</c>) or as the base of
/// a fixture that adds to it. Subclasses give their settings and services and may do more once it runs.
/// </summary>
public class ReferenceServerFixture : IAsyncLifetime
{
    private RunningServer? _server;

    public RunningServer Server => _server ?? throw new InvalidOperationException("The server has not started.");

    /// <summary>"http://127.0.0.1:port", the form of a configured base address.</summary>
    public string BaseAddress => Server.BaseAddress.ToString().TrimEnd('/');

    /// <summary>Settings in configuration-key form ("Demo:User"), applied last.</summary>
    protected virtual Dictionary<string, string?> Settings() => new();

    /// <summary>Runs after the server's own registrations (a test replaces the clock here).</summary>
    protected virtual void ConfigureServices(IServiceCollection services) { }

    /// <summary>Runs once the server answers.</summary>
    protected virtual Task StartedAsync() => Task.CompletedTask;

    public async Task InitializeAsync()
    {
        _server = await OmbrelixServer.StartAsync(Settings(), dataDirectory: null, ConfigureServices);
        await StartedAsync();
    }

    public virtual async Task DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
    }
}
