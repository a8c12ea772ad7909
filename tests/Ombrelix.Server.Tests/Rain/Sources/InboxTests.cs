using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Rain.Radar;
using Ombrelix.Server.Rain.Sources;
using Ombrelix.Server.Tests.Rain.Radar;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Rain.Sources;

/// <summary>Radar files put into the watch folder of a running server: the JMA sweep of 2023-08-01 20:00 as live data.</summary>
public sealed class InboxTests : IAsyncLifetime
{
    private const string Cluster = "okinawa-live";
    private static readonly DateTime Now = new(2023, 8, 1, 20, 3, 10, DateTimeKind.Utc);
    private readonly string _data = Directory.CreateTempSubdirectory("ombrelix-inbox-").FullName;
    private RunningServer _server = null!;
    private HttpClient _client = null!;

    private string Inbox => Path.Combine(_data, "inbox");

    public async Task InitializeAsync()
    {
        var settings = ServerFixture.Settings();
        // The first radar of the settings becomes one that reads files.
        foreach (var (key, value) in new Dictionary<string, string?>
                 {
                     ["RadarId"] = "okinawa", ["ClusterId"] = Cluster, ["RadarName"] = "Okinawa", ["Latitude"] = "26.153333", ["Longitude"] = "127.765",
                     ["RadiusMetres"] = "150000", ["ObservationIntervalMinutes"] = "5", ["Source"] = "Files", ["Identity"] = "47937", ["Agency"] = "JMA",
                 })
            settings[$"Radars:0:{key}"] = value;
        _server = await OmbrelixServer.StartAsync(settings, _data, s => s.AddSingleton<TimeProvider>(new FakeTimeProvider(new DateTimeOffset(Now))));
        _client = new HttpClient { BaseAddress = _server.BaseAddress };
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>Writes a file under a writer's name and renames it into place, as a feed does.</summary>
    private void Deliver(byte[] bytes, string name)
    {
        var part = Path.Combine(Inbox, name + ".part");
        File.WriteAllBytes(part, bytes);
        File.Move(part, Path.Combine(Inbox, name));
    }

    /// <summary>Waits for the watcher to move a file out of the inbox (it reports at once; this is the file system's latency).</summary>
    private async Task Handled(string folder, string name)
    {
        var target = Path.Combine(Inbox, folder, name);
        for (int i = 0; i < 300 && !File.Exists(target); i++)
            await Task.Delay(50);
        Assert.True(File.Exists(target), $"{name} is not in {folder}/");
        await _server.Services.GetRequiredService<RainWorkQueue>().DrainAsync();
    }

    [Fact]
    public async Task A_file_renamed_into_the_inbox_becomes_the_reference_and_a_truncated_one_is_rejected_while_serving_goes_on()
    {
        Assert.Equal(HttpStatusCode.NotFound, (await _client.GetAsync($"talvek/appinfo?clusterId={Cluster}&magnification=SAME")).StatusCode);
        var bytes = File.ReadAllBytes(RadarFiles.Okinawa);

        Deliver(bytes, "okinawa-2000.nc");
        await Handled(InboxWatcher.DoneFolder, "okinawa-2000.nc");

        var info = await _client.GetJsonAsync($"talvek/appinfo?clusterId={Cluster}&magnification=SAME");
        Assert.Equal("20230801200000", info.GetProperty("referenceDateTime").GetString());
        Assert.Equal(JsonValueKindNull, info.GetProperty("rainSource").GetProperty("label").ValueKind);
        var grid = await _client.GetByteArrayAsync($"talvek/data?dateTime=20230801200000&clusterId={Cluster}&magnification=SAME");
        Assert.Equal(Gridded(bytes), grid);
        // A slot no file came for is not found, and no cache may keep that; the forecast from the one observation is served.
        using var missing = await _client.GetAsync($"talvek/data?dateTime=20230801195500&clusterId={Cluster}&magnification=SAME");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        Assert.True(missing.Headers.CacheControl?.NoStore);
        Assert.Equal(HttpStatusCode.OK, (await _client.GetAsync($"talvek/data?dateTime=20230801201000&clusterId={Cluster}&magnification=TWICE")).StatusCode);
        // A late file redraws the minutes around its slot: a live observation is kept a minute, not for good.
        using var observed = await _client.GetAsync($"talvek/data?dateTime=20230801200000&clusterId={Cluster}&magnification=SAME");
        Assert.Equal("public, max-age=60", observed.Headers.CacheControl!.ToString());

        // Half a file is moved aside; the same observation again is ignored; serving goes on unchanged.
        Deliver(bytes[..(bytes.Length / 2)], "okinawa-broken.nc");
        await Handled(InboxWatcher.RejectedFolder, "okinawa-broken.nc");
        Deliver(bytes, "okinawa-2000-again.nc");
        await Handled(InboxWatcher.DoneFolder, "okinawa-2000-again.nc");
        Assert.Equal(grid, await _client.GetByteArrayAsync($"talvek/data?dateTime=20230801200000&clusterId={Cluster}&magnification=SAME"));
        Assert.Equal("20230801200000", (await _client.GetJsonAsync($"talvek/appinfo?clusterId={Cluster}&magnification=SAME")).GetProperty("referenceDateTime").GetString());
    }

    private const System.Text.Json.JsonValueKind JsonValueKindNull = System.Text.Json.JsonValueKind.Null;

    /// <summary>The sweep gridded here, without the server, onto the cluster's grid.</summary>
    private byte[] Gridded(byte[] bytes)
    {
        var catalogue = _server.Services.GetRequiredService<IRadarCatalogue>();
        var grid = new ClusterGrid(Cluster, catalogue.InCluster(Cluster), Magnification.Same, new RainSettings());
        var sweep = Assert.Single(CfRadialReader.Read(bytes, "okinawa.nc"));
        var gridded = SweepGridder.Grid(sweep, new LatLonGrid(grid.MapInfo.MinLat, grid.MapInfo.MinLon, grid.MapInfo.LatMesh, grid.MapInfo.LonMesh, grid.Columns, grid.Rows),
            new ReflectivityLevels(RainSettings.DefaultLevelThresholds));
        return GridRecords.Encode(gridded.Levels.Select((l, i) => gridded.States[i] == RadarGrid.Observed ? l : (byte)0).ToArray(), grid.Columns);
    }
}
