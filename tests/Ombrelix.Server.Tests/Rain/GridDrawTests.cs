/*
 * Checks that simultaneous requests for a grid not yet drawn share a single drawing and get
 * identical bodies, on a server started afresh for each case.
 */
using Microsoft.Extensions.DependencyInjection;
using Ombrelix.Server.Rain;

namespace Ombrelix.Server.Tests.Rain;

public sealed class GridDrawTests
{
    [Theory]
    [InlineData("20250714060000")] // the reference observation
    [InlineData("20250714062000")] // a forecast
    public async Task A_hundred_simultaneous_first_requests_for_a_grid_draw_it_once(string dateTime)
    {
        await using var server = await RainServers.StartAsync();
        var rain = server.Services.GetRequiredService<RainGridService>();
        // The limit is above the 100 requests, so none waits in the client for another's
        // connection.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 200 }) { BaseAddress = server.BaseAddress };
        var path = $"talvek/data?dateTime={dateTime}&clusterId={DefaultRadars.KansaiClusterId}&magnification=TWICE";
        // Draws is a running total, so the test compares differences.
        long before = rain.Draws;

        var bodies = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => client.GetByteArrayAsync(path)));

        Assert.Equal(1, rain.Draws - before);
        Assert.NotEmpty(bodies[0]);
        Assert.All(bodies, body => Assert.Equal(bodies[0], body));
    }
}
