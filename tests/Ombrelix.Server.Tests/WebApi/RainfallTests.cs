/*
 * Checks the rainfall series of a point against arithmetic, injected staleness and simulated radar
 * outages. Each test gets its own server with a stopped clock, so the expected step times can be
 * worked out from Now. UserWithRainyPointAsync signs in a user and registers a point where the
 * simulated field gives much rain, and Steps turns a series of the reply into typed values. The
 * tests then compare these with each other and with the simulator's own services.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Server.Faults;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.WebApi;

/// <summary>
/// xUnit creates a new instance per test and awaits InitializeAsync first, so the two fields are
/// set before a test runs, and a fault added by one test cannot reach another.
/// </summary>
public sealed class RainfallTests : IAsyncLifetime
{
    // A fixed time of today: the session cookie's expiry follows the server clock, so the clock stays near the real one.
    private static readonly DateTimeOffset Now = new DateTimeOffset(DateTime.UtcNow.Date, TimeSpan.Zero).AddHours(12).AddMinutes(34).AddSeconds(56);
    private RunningServer _server = null!;
    private ServerFixture _fixture = null!;

    public async Task InitializeAsync()
    {
        // The fake clock does not move unless told to, so two requests in one test see the same
        // time.
        _server = await OmbrelixServer.StartAsync(ServerFixture.Settings(), null,
            services => services.AddSingleton<TimeProvider>(new FakeTimeProvider(Now)));
        _fixture = new ServerFixture();
        // The fixture only lends its sign-in helpers here. It has to be attached to the running
        // server before a user can be made.
        _fixture.Attach(_server);
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task The_series_cover_72_hours_in_ten_minute_and_hourly_steps_that_add_up()
    {
        var (user, code, _) = await UserWithRainyPointAsync();
        var reply = await user.GetJsonAsync("api/rainfall/" + code);

        reply.AssertKinds(("statusCode", JsonValueKind.Number), ("message", JsonValueKind.String), ("result", JsonValueKind.Object));
        Assert.Equal(2001, reply.Code());
        var result = reply.GetProperty("result");
        result.AssertKeys("rainfall10min", "rainfall1hour");
        var tenMinutes = Steps(result.GetProperty("rainfall10min"));
        var hourly = Steps(result.GetProperty("rainfall1hour"));

        // 72 hours of six steps each make 432.
        Assert.Equal(432, tenMinutes.Count);
        Assert.Equal(72, hourly.Count);
        // A step is named by its end. At 12:34:56 the last full ten minutes ended at 12:30 and the
        // last full hour at 12:00.
        Assert.Equal(Now.UtcDateTime.Date.AddHours(12).AddMinutes(30), tenMinutes[^1].Time);
        Assert.Equal(Now.UtcDateTime.Date.AddHours(12), hourly[^1].Time);
        Assert.All(tenMinutes.Zip(tenMinutes.Skip(1)), p => Assert.Equal(TimeSpan.FromMinutes(10), p.Second.Time - p.First.Time));
        Assert.All(hourly.Zip(hourly.Skip(1)), p => Assert.Equal(TimeSpan.FromHours(1), p.Second.Time - p.First.Time));

        // Each hour holds the six ten-minute steps that end within it; an hour with a gap has no value.
        foreach (var hour in hourly.Where(h => h.Time - TimeSpan.FromHours(1) >= tenMinutes[0].Time - TimeSpan.FromMinutes(10)))
        {
            // The start is left out and the end included, so the hour 12:00 takes the steps 11:10
            // to 12:00. The first ten-minute step is 12:40 three days back and begins at 12:30,
            // while the first hour begins at 12:00; the filter above skips that hour because its
            // first steps lie outside the series.
            var parts = tenMinutes.Where(t => t.Time > hour.Time - TimeSpan.FromHours(1) && t.Time <= hour.Time).ToList();
            Assert.Equal(6, parts.Count);
            if (parts.Any(p => p.Rainfall is null))
                Assert.Null(hour.Rainfall);
            else
                Assert.InRange(hour.Rainfall!.Value - parts.Sum(p => p.Rainfall!.Value), -0.031, 0.031);
        }
        // The amount is a running total over the ten-minute series, in which a step without a
        // value counts as nothing.
        Assert.InRange(tenMinutes[^1].Amount - tenMinutes.Sum(t => t.Rainfall ?? 0), -0.05, 0.05);
        Assert.All(tenMinutes.Zip(tenMinutes.Skip(1)), p => Assert.True(p.Second.Amount >= p.First.Amount));
        // Without this, a series of zeros would pass the sums above.
        Assert.True(tenMinutes.Sum(t => t.Rainfall ?? 0) > 0, "It rained at the point, so the series holds rain.");
        // With the clock standing still, the same question must give the same text, character for
        // character.
        Assert.Equal(reply.GetRawText(), (await user.GetJsonAsync("api/rainfall/" + code)).GetRawText());
    }

    [Fact]
    public async Task A_stale_cluster_lags_the_series_behind()
    {
        var (user, code, cluster) = await UserWithRainyPointAsync();
        // The fault names the cluster of the point, and the 30 given here moves the last step from
        // 12:30 back to 12:00.
        _server.Services.GetRequiredService<FaultState>().Add(new Fault(FaultKind.Stale, null, cluster, 0, 30));

        var result = (await user.GetJsonAsync("api/rainfall/" + code)).GetProperty("result");
        // Index 431 is the last of the 432 steps, so the series keeps its length and shifts as a
        // whole.
        Assert.Equal(Now.UtcDateTime.Date.AddHours(12).ToString("yyyy-MM-dd'T'HH:mm", CultureInfo.InvariantCulture),
            result.GetProperty("rainfall10min")[431].GetProperty("observationTime").GetString());
    }

    [Fact]
    public async Task An_unknown_point_gets_4001()
    {
        var user = (await _fixture.NewUserAsync()).Client;
        var reply = await user.GetJsonAsync("api/rainfall/nosuchpoint");
        reply.AssertKinds(("statusCode", JsonValueKind.Number), ("message", JsonValueKind.String));
        Assert.Equal(4001, reply.Code());
    }

    private async Task<(HttpClient User, string Code, string Cluster)> UserWithRainyPointAsync()
    {
        // Looks for the wettest place on a grid of 21 by 21 positions, up to half a degree from
        // the first radar, by adding up 72 hourly samples of the intensity. The coordinates are
        // cast to float before sampling, so the field is asked about the very values that are
        // posted.
        var radar = _server.Services.GetRequiredService<IRadarCatalogue>().Radars[0];
        var field = _server.Services.GetRequiredService<IRainField>();
        var rainy = (from dLat in Enumerable.Range(-10, 21)
                     from dLon in Enumerable.Range(-10, 21)
                     let lat = (float)(radar.Latitude + dLat * 0.05)
                     let lon = (float)(radar.Longitude + dLon * 0.05)
                     let rain = Enumerable.Range(0, 72).Sum(h => field.IntensityMmPerHour(lat, lon, Now.UtcDateTime.AddHours(-h)))
                     orderby rain descending
                     select (lat, lon)).First();
        var user = (await _fixture.NewUserAsync()).Client;
        var reply = await user.PostJsonAsync("api/myPoints",
            new { clusterId = radar.ClusterId, rainy.lat, rainy.lon, address = "-", pointName = "Wet", pointCode = "", isDelete = false });
        return (user, reply.GetProperty("result").GetString()!, radar.ClusterId);
    }

    [Fact]
    public async Task Outages_of_the_radars_leave_steps_without_a_value_that_add_nothing_to_the_total()
    {
        var (user, code, cluster) = await UserWithRainyPointAsync();
        var result = (await user.GetJsonAsync("api/rainfall/" + code)).GetProperty("result");
        var tenMinutes = Steps(result.GetProperty("rainfall10min"));
        var hourly = Steps(result.GetProperty("rainfall1hour"));

        // The simulator's outages decide which steps are gaps: exactly those, and the hours that hold one.
        var down = tenMinutes.Select(t => RadarOutages.IsDown(cluster, t.Time.AddMinutes(-10))).ToList();
        // At least one gap is needed, or the comparison below would hold without showing anything
        // about outages.
        Assert.Contains(true, down);
        // Compared position by position: a step lacks a value exactly when the cluster was down at
        // the step's start, ten minutes before its label.
        Assert.Equal(down, tenMinutes.Select(t => t.Rainfall is null));
        Assert.Contains(hourly, h => h.Rainfall is null);
        // For the hour 12:00 this asks about 11:50, 11:40 and so on back to 11:00, the starts of
        // its six steps. It asks the simulator and not the ten-minute series, because the first
        // hour reaches back before that series begins.
        Assert.All(hourly.Where(h => h.Rainfall is null), h =>
            Assert.Contains(Enumerable.Range(0, 6), k => RadarOutages.IsDown(cluster, h.Time.AddMinutes(-10 * (k + 1)))));
        // Each step is paired with the one before it, and the total must stand still across a gap.
        // A gap in the very first step has no predecessor and is not compared.
        foreach (var (before, gap) in tenMinutes.Zip(tenMinutes.Skip(1)).Where(p => p.Second.Rainfall is null))
            Assert.Equal(before.Amount, gap.Amount);
    }

    private static List<(DateTime Time, double? Rainfall, float Amount)> Steps(JsonElement series)
        => series.EnumerateArray().Select(s =>
        {
            s.AssertKinds(("observationTime", JsonValueKind.String), ("rainfall", JsonValueKind.String), ("rainfallAmount", JsonValueKind.Number));
            // Rainfall arrives as text, and an empty text means no value, which becomes null and
            // stays distinct from a measured zero. The time has no zone mark; it compares equal to
            // the UTC times in the tests because DateTime equality ignores the kind.
            var rainfall = s.GetProperty("rainfall").GetString()!;
            return (DateTime.ParseExact(s.GetProperty("observationTime").GetString()!, "yyyy-MM-dd'T'HH:mm", CultureInfo.InvariantCulture),
                    rainfall.Length == 0 ? (double?)null : double.Parse(rainfall, CultureInfo.InvariantCulture),
                    s.GetProperty("rainfallAmount").GetSingle());
        }).ToList();
}
