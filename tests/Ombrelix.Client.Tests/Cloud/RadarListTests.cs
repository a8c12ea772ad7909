/*
 * Runs the radar-list loader inside an engine harness against a canned HTTP server and checks what
 * different replies leave behind. A test sets the reply, then calls Load, which raises the static
 * NeedUpdate flag and steps the engine until the request is over. The results are read from static
 * state (PAWRMapInfo, ApiManager, PAWRConnector, Core) and from the weather controller. That
 * static state outlives a test, so the registry is cleared before and after, and Dispose also
 * resets the flag and the chosen radar.
 */
using Cloud;
using Cloud.Model;
using Display;
using Map.Ombrelix;
using Net;
using Ombrelix.Client.Tests.Cloud.Support;
using Ombrelix.Client.Tests.Net.Support;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.Cloud;

/// <summary>The radar-list loader against a server whose list is empty, unreadable or has radars without a cluster.</summary>
public sealed class RadarListTests : IDisposable
{
    private readonly CannedServer _server = new();
    private readonly UserData.TempFolder _folder = new();
    private readonly EngineHarness _engine;
    private readonly PostLoadCheckRadar _loader;
    private readonly WeatherController _weather;

    public RadarListTests()
    {
        _engine = new EngineHarness(_server.BaseAddress, token: "X-Talvek-Token=t");
        // Choosing the first radar saves the user data: into a folder of the test's own.
        _engine.Runtime.Application.PersistentDataPath = _folder.Path;
        PAWRMapInfo.Clear();
        _weather = EngineHarness.Add<WeatherController>();
        _weather.UseLayout(new FixedRainLayout(isPC: true));
        _loader = EngineHarness.Add<PostLoadCheckRadar>();
        _loader.weatherController = _weather;
    }

    public void Dispose()
    {
        _engine.Dispose();
        _server.Dispose();
        _folder.Dispose();
        PAWRMapInfo.Clear();
        PostLoadCheckRadar.NeedUpdate = false;
        Core.CurrentUserData.radarId = null;
        Core.CurrentUserData.clusterId = null;
    }

    private void Load()
    {
        PostLoadCheckRadar.NeedUpdate = true;
        // Both conditions are needed: the connection list is also empty before anything is sent,
        // and the path is already recorded while the reply may still be open.
        _engine.RunUntil(() => _server.Requested.Any(r => r.StartsWith("/api/myRadar/radars", StringComparison.Ordinal)) && ApiManager.wwwConnections.Count == 0, "the radar list");
        // Gives the loader another half second of engine time to act on the reply before the test
        // looks at the results.
        _engine.Advance(0.5);
    }

    [Theory]
    [InlineData("{\"statusCode\":2002,\"message\":\"\",\"result\":[]}")]
    [InlineData("{\"statusCode\":2002}")]
    public void An_empty_list_places_nothing_and_ends_without_an_update(string reply)
    {
        _server.Reply("/api/myRadar/radars", reply);
        Load();
        // A reply without a result field ends the step just as an empty array does.
        Assert.True(ApiManager.ApiStatus[ApiManager.API_TYPE.RADARS_FOR_RAINAPI]);
        Assert.Empty(PAWRMapInfo.RegionByPos);
        Assert.Null(_weather.RegionDatas);
        Assert.DoesNotContain(_server.Requested, r => r.StartsWith("/talvek", StringComparison.Ordinal));
        Assert.True(PAWRConnector.HttpOK);
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html>maintenance</html>")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_list_stays_pending_and_lowers_the_failure_flag(string reply)
    {
        _server.Reply("/api/myRadar/radars", reply);
        Load();
        // The entry stays false, the opposite of the empty list above, so later code can tell a
        // failed load from a finished one.
        Assert.False(ApiManager.ApiStatus[ApiManager.API_TYPE.RADARS_FOR_RAINAPI]);
        Assert.False(PAWRConnector.HttpOK);
        Assert.Empty(PAWRMapInfo.RegionByPos);
    }

    [Fact]
    public void Radars_without_a_cluster_or_an_id_are_registered_or_dropped_but_never_asked_for_rain()
    {
        _server.Reply("/api/myRadar/radars", "{\"statusCode\":2001,\"result\":[{\"radarId\":\"a\",\"lat\":34.8,\"lon\":135.5,\"radius\":60000},{\"clusterId\":\"x\"},null]}");
        Load();
        // Of the three entries just the first has a radarId; the cluster-only entry and the null
        // leave no trace in the registry.
        Assert.Equal(["a"], PAWRMapInfo.RegionByPos.Keys);
        Assert.Equal(("a", ""), (Core.CurrentUserData.radarId, Core.CurrentUserData.clusterId ?? ""));
        // Radar "a" has no cluster to link, so there is no region to request, and with no outcome
        // at all IsNoData is true.
        Assert.Empty(_weather.RegionDatas!.ClusterLinkRadar);
        Assert.True(_weather.RegionDatas.IsNoData);
        Assert.DoesNotContain(_server.Requested, r => r.StartsWith("/talvek", StringComparison.Ordinal));
    }
}
