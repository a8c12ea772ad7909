/*
 * Exercises the rain endpoints over HTTP: appinfo for the mesh and time list, data for rain
 * records, and data/screening for the mask of blocked cells. Tests read appinfo first where they
 * need to turn a record's row and column into coordinates, through Geometry, and decode bodies
 * with GridRecords. Expected times are literals because the servers answer as if it were 06:00 UTC
 * on 14 July 2025. The servers in the fixture are shared between tests, so they are only read; the
 * test that injects a fault starts its own.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Ombrelix.Server.Faults;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Rain;

public sealed class RainApiTests(RainServers servers) : IClassFixture<RainServers>
{
    private const string Kansai = DefaultRadars.KansaiClusterId;
    private readonly HttpClient _client = RainServers.Client(servers.First);

    /// <summary>
    /// Both magnifications must give the same key set and time window; only the mesh may differ.
    /// </summary>
    [Theory]
    [InlineData("SAME")]
    [InlineData("TWICE")]
    public async Task Appinfo_has_the_exact_keys_and_types_and_a_window_of_61_observations_from_an_hour_before_the_reference_and_30_forecasts(string magnification)
    {
        var reply = await _client.GetJsonAsync($"talvek/appinfo?clusterId={Kansai}&magnification={magnification}");

        reply.AssertKinds(("referenceDateTime", JsonValueKind.String), ("mapInfo", JsonValueKind.Object),
            ("dateTimes", JsonValueKind.Array), ("valueOnSlider", JsonValueKind.Array), ("rainSource", JsonValueKind.Object));
        reply.GetProperty("rainSource").AssertKinds(("kind", JsonValueKind.String), ("label", JsonValueKind.String));
        Assert.Equal(("synthetic", "Simulated rain"), (reply.GetProperty("rainSource").GetProperty("kind").GetString(), reply.GetProperty("rainSource").GetProperty("label").GetString()));
        reply.GetProperty("mapInfo").AssertKinds(
            ("minLat", JsonValueKind.Number), ("minLon", JsonValueKind.Number), ("maxLat", JsonValueKind.Number), ("maxLon", JsonValueKind.Number),
            ("latMesh", JsonValueKind.Number), ("lonMesh", JsonValueKind.Number),
            ("minAlt", JsonValueKind.Number), ("maxAlt", JsonValueKind.Number), ("stepHeight", JsonValueKind.Number));
        // AssertKinds sees only that these are JSON numbers, which 500.5 would be too, so the
        // integer form needs its own check.
        foreach (var key in new[] { "minAlt", "maxAlt", "stepHeight" })
            Assert.True(reply.GetProperty("mapInfo").GetProperty(key).TryGetInt32(out _), $"{key} is an integer");

        Assert.Equal("20250714060000", reply.GetProperty("referenceDateTime").GetString());
        var times = reply.GetProperty("dateTimes").EnumerateArray().Select(t => t.GetString()!).ToList();
        // Minute steps from 05:00 to 06:00 inclusive give 61 observations, at indices 0 to 60, and
        // the forecasts up to 06:30 add 30: 91 in all.
        Assert.Equal(91, times.Count);
        Assert.Equal("20250714050000", times[0]);
        Assert.Equal("20250714060000", times[60]);
        Assert.Equal("20250714063000", times[^1]);
        // Times are fixed-width digits from year down to second, so ordinal string order is also
        // chronological order.
        Assert.Equal(times.Order(StringComparer.Ordinal), times);
        Assert.All(reply.GetProperty("valueOnSlider").EnumerateArray(), v => Assert.Equal(JsonValueKind.Number, v.ValueKind));
    }

    [Fact]
    public async Task Twice_halves_the_cells_over_the_same_box()
    {
        var same = Geometry(await _client.GetJsonAsync($"talvek/appinfo?clusterId={Kansai}&magnification=SAME"));
        var twice = Geometry(await _client.GetJsonAsync($"talvek/appinfo?clusterId={Kansai}&magnification=TWICE"));

        // The corners are compared without tolerance: a finer mesh must not shift or round the
        // box, or the two grids would no longer overlay.
        Assert.Equal((same.MinLat, same.MinLon, same.MaxLat, same.MaxLon), (twice.MinLat, twice.MinLon, twice.MaxLat, twice.MaxLon));
        Assert.Equal(2 * same.Columns, twice.Columns);
        Assert.Equal(2 * same.Rows, twice.Rows);
    }

    [Theory]
    [InlineData("SAME")]
    [InlineData("TWICE")]
    public async Task Grid_records_agree_with_the_rain_field_at_their_cell_centres(string magnification)
    {
        var mapInfo = Geometry(await _client.GetJsonAsync($"talvek/appinfo?clusterId={Kansai}&magnification={magnification}"));
        var body = await _client.GetByteArrayAsync($"talvek/data?dateTime=20250714060000&clusterId={Kansai}&magnification={magnification}");
        var field = servers.First.Services.GetRequiredService<IRainField>();
        // Built from the default thresholds, so the comparison below holds only while the server
        // under test classifies with those same values.
        var levels = new RainLevels(new RainSettings().LevelThresholds);

        Assert.Equal(0, body.Length % GridRecords.RecordSize);
        var records = GridRecords.Decode(body).ToList();
        Assert.True(records.Count > 500, "The fixed hour is a rainy one.");
        Assert.All(records, r => Assert.InRange(r.Level, 1, 6));
        Assert.All(records, r => Assert.True(r.Row < mapInfo.Rows && r.Column < mapInfo.Columns));
        // A cell may appear once at most; a duplicate would make the distinct count smaller than
        // the record count.
        Assert.Equal(records.Count, records.Select(r => (r.Row, r.Column)).Distinct().Count());
        Assert.True(records.Select(r => r.Level).Distinct().Count() >= 3, "Light and heavier rain both appear.");

        // Samples records 0, 97, 194 and so on; with more than 500 records that is at least six
        // cells spread through the body.
        foreach (var (row, column, level) in records.Where((_, i) => i % 97 == 0))
        {
            // Row 0 starts at the southern edge and column 0 at the western one, so half a mesh is
            // added to reach the centre, the point at which the level must agree with the field.
            double latitude = mapInfo.MinLat + (row + 0.5) * (double)mapInfo.LatMesh;
            double longitude = mapInfo.MinLon + (column + 0.5) * (double)mapInfo.LonMesh;
            Assert.Equal(level, levels.LevelOf((float)field.IntensityMmPerHour(latitude, longitude, new DateTime(2025, 7, 14, 6, 0, 0, DateTimeKind.Utc))));
        }
    }

    [Fact]
    public async Task Record_bytes_are_big_endian_row_column_level()
    {
        var body = await _client.GetByteArrayAsync($"talvek/data?dateTime=20250714060000&clusterId={Kansai}&magnification=TWICE");
        // Below 256 the high byte is zero, so only a larger row and column show that both bytes
        // carry the value. First throws if the grid has no such record.
        var first = GridRecords.Decode(body).First(r => r.Row > 255 && r.Column > 255);
        // Counts the records ahead of the chosen one and multiplies by the record size, which
        // relies on Decode yielding them in body order.
        int offset = GridRecords.Decode(body).TakeWhile(r => r != first).Count() * GridRecords.RecordSize;

        Assert.Equal(first.Row, body[offset] * 256 + body[offset + 1]);
        Assert.Equal(first.Column, body[offset + 2] * 256 + body[offset + 3]);
        Assert.Equal(first.Level, body[offset + 4]);
        // A fixed example: row 7 is 00 07, column 300 = 1 · 256 + 44 is 01 2C, and level 3 is 03.
        Assert.Equal(new byte[] { 0x00, 0x07, 0x01, 0x2C, 0x03 }, GridRecords.Encode(LevelsWith(7, 300, 3, columns: 400), 400));
    }

    [Fact]
    public async Task A_screened_cell_behind_a_single_radar_is_in_the_mask_and_never_carries_rain()
    {
        var radar = DefaultRadars.All.Single(r => r.RadarId == "tokyo");
        var mapInfo = Geometry(await _client.GetJsonAsync("talvek/appinfo?clusterId=tokyo&magnification=SAME"));
        var mask = GridRecords.Decode(await _client.GetByteArrayAsync("talvek/data/screening?clusterId=tokyo&magnification=SAME")).ToList();

        // Aim at the middle of the radar's first blocked sector, near the edge of its range.
        var sector = BeamBlockage.For(radar)[0];
        // The azimuth runs clockwise from north, so cosine gives the northward part and sine the
        // eastward part. Stopping 3 km short of the radius keeps the target inside the radar's
        // range.
        double azimuth = (sector.FromAzimuthDegrees + sector.WidthDegrees / 2) * Math.PI / 180, km = radar.RadiusMetres / 1000 - 3;
        // A flat-earth step: about 110.574 km to a degree of latitude, and 111.320 km times the
        // cosine of the latitude to a degree of longitude.
        double latitude = radar.Latitude + km * Math.Cos(azimuth) / 110.574;
        double longitude = radar.Longitude + km * Math.Sin(azimuth) / (111.320 * Math.Cos(radar.Latitude * Math.PI / 180));
        int row = (int)((latitude - mapInfo.MinLat) / mapInfo.LatMesh), column = (int)((longitude - mapInfo.MinLon) / mapInfo.LonMesh);

        Assert.Contains((row, column, (byte)1), mask);
        Assert.All(mask, r => Assert.Equal(1, r.Level));
        var screened = mask.Select(r => (r.Row, r.Column)).ToHashSet();
        // An observation, the reference time and a forecast are all held against one mask, which
        // is requested without a time.
        foreach (var time in new[] { "20250714053000", "20250714060000", "20250714061500" })
        {
            var rain = GridRecords.Decode(await _client.GetByteArrayAsync($"talvek/data?dateTime={time}&clusterId=tokyo&magnification=SAME"));
            Assert.DoesNotContain(rain, r => screened.Contains((r.Row, r.Column)));
        }
    }

    /// <summary>
    /// These queries are well formed, so the refusal comes from the lookup: either the cluster is
    /// unknown or the time is not one that appinfo would list.
    /// </summary>
    [Theory]
    [InlineData("talvek/appinfo?clusterId=atlantis&magnification=SAME")]
    [InlineData("talvek/data/screening?clusterId=atlantis&magnification=SAME")]
    [InlineData("talvek/data?dateTime=20250714060000&clusterId=atlantis&magnification=SAME")]
    [InlineData("talvek/data?dateTime=20250714045500&clusterId=kansai&magnification=SAME")] // an hour and five minutes old
    [InlineData("talvek/data?dateTime=20250714063100&clusterId=kansai&magnification=SAME")] // beyond the last forecast
    [InlineData("talvek/data?dateTime=20250714060030&clusterId=kansai&magnification=SAME")] // between two observations
    [InlineData("talvek/data?dateTime=19991231235900&clusterId=kansai&magnification=SAME")]
    public async Task Unknown_clusters_and_times_outside_the_window_are_not_found(string path)
    {
        var response = await _client.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// Nothing is defaulted or coerced: a missing parameter fails, magnification is case-sensitive,
    /// and dateTime needs 14 digits that form a real date. 2025071406000 has 13, while
    /// 20251340250000 has 14 but names month 13, day 40 and hour 25.
    /// </summary>
    [Theory]
    [InlineData("talvek/appinfo?magnification=SAME")]
    [InlineData("talvek/appinfo?clusterId=kansai&magnification=HALF")]
    [InlineData("talvek/appinfo?clusterId=kansai")]
    [InlineData("talvek/data/screening?clusterId=kansai&magnification=same")]
    [InlineData("talvek/data?clusterId=kansai&magnification=SAME")]
    [InlineData("talvek/data?dateTime=2025-07-14T06:00&clusterId=kansai&magnification=SAME")]
    [InlineData("talvek/data?dateTime=2025071406000&clusterId=kansai&magnification=SAME")]
    [InlineData("talvek/data?dateTime=20251340250000&clusterId=kansai&magnification=SAME")]
    public async Task Malformed_queries_get_400_with_a_reason(string path)
    {
        var response = await _client.GetAsync(path);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(await response.Content.ReadAsStringAsync()));
    }

    /// <summary>
    /// Rain and mask must depend on the request alone, not on anything a server process picks for
    /// itself, for past and future times alike.
    /// </summary>
    [Theory]
    [InlineData("20250714053700")] // observation
    [InlineData("20250714062000")] // forecast
    public async Task Two_servers_give_identical_bytes_for_the_same_time(string time)
    {
        var path = $"talvek/data?dateTime={time}&clusterId={Kansai}&magnification=TWICE";
        var first = await _client.GetByteArrayAsync(path);
        var second = await RainServers.Client(servers.Second).GetByteArrayAsync(path);

        // Two empty bodies would also be equal, so rain must be present for the comparison to mean
        // anything.
        Assert.NotEmpty(first);
        Assert.Equal(first, second);
        Assert.Equal(await _client.GetByteArrayAsync("talvek/data/screening?clusterId=kansai&magnification=TWICE"),
            await RainServers.Client(servers.Second).GetByteArrayAsync("talvek/data/screening?clusterId=kansai&magnification=TWICE"));
    }

    [Fact]
    public async Task A_stale_fault_moves_only_that_clusters_observations_back()
    {
        // The fault stays in this server's FaultState, so adding it to a shared server would
        // change the replies other tests see.
        await using var server = await RainServers.StartAsync();
        var client = RainServers.Client(server);
        server.Services.GetRequiredService<FaultState>().Add(new Fault(FaultKind.Stale, null, "nagoya", 0, 25));

        var stale = await client.GetJsonAsync("talvek/appinfo?clusterId=nagoya&magnification=SAME");
        var fresh = await client.GetJsonAsync("talvek/appinfo?clusterId=tokyo&magnification=SAME");

        // 06:00 less 25 minutes is 05:35, and the 30 forecast minutes are counted from there,
        // ending at 06:05. Hence 06:06 is refused for nagoya although a fresh cluster would still
        // serve it.
        Assert.Equal("20250714053500", stale.GetProperty("referenceDateTime").GetString());
        Assert.Equal("20250714060000", fresh.GetProperty("referenceDateTime").GetString());
        Assert.Equal("20250714060500", stale.GetProperty("dateTimes").EnumerateArray().Last().GetString());
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("talvek/data?dateTime=20250714060600&clusterId=nagoya&magnification=SAME")).StatusCode);
    }

    /// <summary>
    /// Allocates just enough rows to reach the wanted cell, row-major: row 7 of 400 columns needs 8
    /// · 400 = 3200 bytes, with column 300 at index 3100.
    /// </summary>
    private static byte[] LevelsWith(int row, int column, byte level, int columns)
    {
        var levels = new byte[(row + 1) * columns];
        levels[row * columns + column] = level;
        return levels;
    }

    private static MapInfo Geometry(JsonElement appInfo) =>
        appInfo.GetProperty("mapInfo").Deserialize<MapInfo>()!;
}
