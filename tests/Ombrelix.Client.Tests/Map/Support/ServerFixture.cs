/*
 * Runs the reference server for the life of a test class and derives the tile template and the
 * proxy address from its base address, which can be read only once InitializeAsync has completed.
 */
using Ombrelix.Server.Hosting;

namespace Ombrelix.Client.Tests.Map.Support;

/// <summary>The reference server, started in-process once for a test class.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    private RunningServer? _server;

    public Uri BaseAddress => _server!.BaseAddress;

    public string TileTemplate => global::Ombrelix.Maps.TileMap.TemplateForServer(BaseAddress);

    public string Proxy => BaseAddress.AbsoluteUri.TrimEnd('/');

    public async Task InitializeAsync() => _server = await OmbrelixServer.StartAsync();

    public async Task DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
    }
}
