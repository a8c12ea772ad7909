/*
 * Starts a complete server on a new PostgreSQL database and drives it over HTTP. One new user
 * sends 40 point registrations at once; the reply codes, the stored list and the sign-out are then
 * checked through the same client.
 */
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Store;

/// <summary>The whole server on a PostgreSQL store, through its web API.</summary>
public sealed class PostgresServerTests
{
    [Fact]
    public async Task The_web_api_runs_on_postgres_and_its_point_limit_holds_under_simultaneous_requests()
    {
        var settings = ServerFixture.Settings();
        settings["Store:Provider"] = "Postgres";
        settings["Store:ConnectionString"] = await (await PostgresCluster.SharedAsync()).NewDatabaseAsync();
        await using var server = await OmbrelixServer.StartAsync(settings);
        var fixture = new ServerFixture();
        fixture.Attach(server);
        var user = (await fixture.NewUserAsync()).Client;
        await fixture.SignInAsync(ServerFixture.DemoUser, ServerFixture.DemoPassword);

        // Latitudes step by 0.001 degrees from 34.5, so no two requests name the same place and a
        // refusal comes from the limit, not from a duplicate.
        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => user.PostJsonAsync("api/myPoints", new
        {
            clusterId = "kansai", lat = 34.5f + i * 0.001f, lon = 135.5f, address = "-", pointName = $"P{i}", pointCode = "", isDelete = false,
        })));

        Assert.Equal(ServerFixture.MaxPoints, replies.Count(r => r.Code() == 2011));
        // Counting successes alone would let a server error pass as a refusal.
        Assert.All(replies.Where(r => r.Code() != 2011), r => Assert.Equal(4002, r.Code()));
        var list = (await user.GetJsonAsync("api/myPoints")).GetProperty("result").GetProperty("pointList");
        Assert.Equal(ServerFixture.MaxPoints, list.GetArrayLength());
        Assert.Equal(2001, (await user.PostJsonAsync("api/auth/logout", new { })).Code());
        Assert.Equal(4011, (await user.GetJsonAsync("api/auth")).Code());
    }
}
