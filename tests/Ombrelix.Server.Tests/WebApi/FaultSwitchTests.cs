/*
 * Exercises the admin switch that makes the server fail, slow down or serve stale data on request.
 * Faults are posted to admin/faults with a secret header, and ordinary calls or the server's
 * FaultState then show where they apply: to a path prefix, to a cluster or to everything. The
 * faults live in the shared server and outlast a single test, so DisposeAsync clears them each
 * time. Two tests leave that server alone: one drives a FaultState of its own, the other starts
 * servers on which the switch is absent.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Ombrelix.Server.Faults;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.WebApi;

public sealed class FaultSwitchTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IAsyncLifetime
{
    private HttpClient Admin()
    {
        var client = fixture.Anonymous();
        client.DefaultRequestHeaders.Add("X-Admin-Secret", ServerFixture.AdminSecret);
        return client;
    }

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case and awaits this after it, while
    /// the fixture's server lives on. Without it, a fault left by one test would break the next,
    /// such as the one that expects an empty snapshot.
    /// </summary>
    public async Task DisposeAsync() => await Admin().DeleteAsync("admin/faults");

    [Theory]
    [InlineData("NotFound", HttpStatusCode.NotFound)]
    [InlineData("ServerError", HttpStatusCode.InternalServerError)]
    public async Task A_path_fault_answers_in_place_of_the_endpoint_until_cleared(string kind, HttpStatusCode status)
    {
        var added = await Admin().PostAsJsonAsync("admin/faults", new { kind, pathPrefix = "/api/version" });
        Assert.Equal(HttpStatusCode.OK, added.StatusCode);

        Assert.Equal(status, (await fixture.Anonymous().GetAsync("api/version/info")).StatusCode);
        // "/faq" does not begin with the "/api/version" prefix, so it must keep answering while
        // the fault is active.
        Assert.Equal(HttpStatusCode.OK, (await fixture.Anonymous().GetAsync("faq")).StatusCode);

        Assert.Equal(HttpStatusCode.NoContent, (await Admin().DeleteAsync("admin/faults")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await fixture.Anonymous().GetAsync("api/version/info")).StatusCode);
    }

    [Fact]
    public async Task A_cluster_fault_hits_only_requests_about_that_cluster()
    {
        var clusters = fixture.Server.Services.GetRequiredService<IRadarCatalogue>().ClusterIds;
        // The test puts the fault on the first cluster and uses the second for comparison, so it
        // means nothing with fewer than two.
        Assert.True(clusters.Count >= 2);
        await Admin().PostAsJsonAsync("admin/faults", new { kind = "ServerError", clusterId = clusters[0] });
        var faults = fixture.Server.Services.GetRequiredService<FaultState>();

        Assert.Equal(HttpStatusCode.InternalServerError, (await fixture.Anonymous().GetAsync($"talvek/appinfo?clusterId={clusters[0]}&magnification=TWICE")).StatusCode);
        // Any status but 500 will do here, because the point is only that the fault stays away
        // from the second cluster.
        Assert.NotEqual(HttpStatusCode.InternalServerError, (await fixture.Anonymous().GetAsync($"talvek/appinfo?clusterId={clusters[1]}&magnification=TWICE")).StatusCode);
        // The fault was added without a path prefix, so it also matches a path that no request in
        // this test has used.
        Assert.Equal(FaultKind.ServerError, faults.FaultFor("/talvek/data", clusters[0])?.Kind);
        Assert.Null(faults.FaultFor("/talvek/data", clusters[1]));
    }

    [Fact]
    public async Task A_slow_fault_delays_and_stale_faults_are_read_per_cluster()
    {
        await Admin().PostAsJsonAsync("admin/faults", new { kind = "Slow", pathPrefix = "/faq", delayMilliseconds = 300 });
        await Admin().PostAsJsonAsync("admin/faults", new { kind = "Stale", clusterId = "kansai", staleMinutes = 45 });
        var faults = fixture.Server.Services.GetRequiredService<FaultState>();

        var started = DateTime.UtcNow;
        Assert.Equal(HttpStatusCode.OK, (await fixture.Anonymous().GetAsync("faq")).StatusCode);
        // The limit is 20 ms below the configured 300 ms, which leaves room for coarse timers and
        // clock readings.
        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromMilliseconds(280));
        Assert.Equal(45, faults.StaleMinutesFor("kansai"));
        // Zero stands for no staleness, the answer for a cluster that no stale fault names.
        Assert.Equal(0, faults.StaleMinutesFor("tokyo"));
        var listed = await Admin().GetFromJsonAsync<List<Dictionary<string, object>>>("admin/faults");
        Assert.Equal(2, listed!.Count);
    }

    [Fact]
    public void The_latest_matching_error_decides_and_beats_a_slow_fault()
    {
        // For kansai only the NotFound fault matches as an error, because the later Slow fault
        // counts as a delay and ServerError names tokyo. For tokyo both errors match and the one
        // added last wins, while the 500 ms delay is still reported by its own query. "/api/auth"
        // without a cluster matches none of the three.
        var faults = new FaultState();
        faults.Add(new Fault(FaultKind.NotFound, "/talvek", null, 0, 0));
        faults.Add(new Fault(FaultKind.Slow, "/talvek/data", null, 500, 0));
        faults.Add(new Fault(FaultKind.ServerError, null, "tokyo", 0, 0));

        Assert.Equal(FaultKind.NotFound, faults.FaultFor("/talvek/data", "kansai")?.Kind);
        Assert.Equal(FaultKind.ServerError, faults.FaultFor("/talvek/data", "tokyo")?.Kind);
        Assert.Equal(500, faults.DelayFor("/talvek/data", "tokyo"));
        Assert.Null(faults.FaultFor("/api/auth", null));
    }

    /// <summary>
    /// Numbers such as "1" and lists such as "NotFound, Slow" are included because .NET's enum
    /// parsing accepts both as text. 1441 is one above the longest stale time accepted in the next
    /// test, and 99999999999 does not fit a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"1","pathPrefix":"/api"}""")]
    [InlineData("""{"kind":"0","pathPrefix":"/api"}""")]
    [InlineData("""{"kind":"None","pathPrefix":"/api"}""")]
    [InlineData("""{"kind":"NotFound, Slow","pathPrefix":"/api"}""")]
    [InlineData("""{"kind":"Teapot","pathPrefix":"/api"}""")]
    [InlineData("""{"kind":"Stale","staleMinutes":2147483647}""")]
    [InlineData("""{"kind":"Stale","staleMinutes":1441}""")]
    [InlineData("""{"kind":"Stale","staleMinutes":-1}""")]
    [InlineData("""{"kind":"Slow","pathPrefix":"/api","delayMilliseconds":120001}""")]
    [InlineData("""{"kind":"Stale","staleMinutes":99999999999}""")]
    public async Task Faults_of_unknown_kinds_or_out_of_bounds_values_are_refused_and_the_api_keeps_working(string body)
    {
        var refused = await Admin().PostAsync("admin/faults", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        // A refused fault must leave no trace, and this also relies on earlier tests having
        // cleared theirs.
        Assert.Empty(fixture.Server.Services.GetRequiredService<FaultState>().Snapshot());
        Assert.Equal(HttpStatusCode.OK, (await fixture.Anonymous().GetAsync("talvek/appinfo?clusterId=kansai&magnification=SAME")).StatusCode);
    }

    [Fact]
    public async Task The_longest_stale_fault_allowed_still_leaves_the_rain_and_rainfall_calls_answering()
    {
        // 1440 minutes is a full day and the highest value accepted. The lower-case kind shows
        // that case is ignored, and without a cluster the fault covers kansai too.
        Assert.Equal(HttpStatusCode.OK, (await Admin().PostAsJsonAsync("admin/faults", new { kind = "stale", staleMinutes = 1440 })).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await fixture.Anonymous().GetAsync("talvek/appinfo?clusterId=kansai&magnification=SAME")).StatusCode);
        var user = (await fixture.NewUserAsync()).Client;
        var code = (await user.PostJsonAsync("api/myPoints", new { clusterId = "kansai", lat = 34.8f, lon = 135.5f, address = "x", pointName = "p", pointCode = "", isDelete = false }))
            .GetProperty("result").GetString();
        Assert.Equal(2001, (await user.GetJsonAsync("api/rainfall/" + code)).Code());
    }

    [Theory]
    [InlineData(null, HttpStatusCode.Forbidden)]
    [InlineData("wrong-secret", HttpStatusCode.Forbidden)]
    [InlineData(ServerFixture.AdminSecret, HttpStatusCode.OK)]
    public async Task The_switch_needs_the_secret(string? secret, HttpStatusCode expected)
    {
        var client = fixture.Anonymous();
        if (secret is not null)
            client.DefaultRequestHeaders.Add("X-Admin-Secret", secret);
        Assert.Equal(expected, (await client.GetAsync("admin/faults")).StatusCode);
        // With the right secret the post gets as far as validation and is refused with 400,
        // because a NotFound fault needs a path or a cluster. No row therefore leaves a fault
        // behind, and the version call must still succeed.
        Assert.Equal(expected == HttpStatusCode.OK ? HttpStatusCode.BadRequest : expected,
            (await client.PostAsJsonAsync("admin/faults", new { kind = "NotFound" })).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await fixture.Anonymous().GetAsync("api/version/info")).StatusCode);
    }

    [Theory]
    [InlineData("false", ServerFixture.AdminSecret)]
    [InlineData("true", "")]
    public async Task The_switch_is_absent_unless_enabled_with_a_secret(string enabled, string secret)
    {
        var settings = ServerFixture.Settings();
        settings["Admin:Enabled"] = enabled;
        settings["Admin:Secret"] = secret;
        await using var server = await OmbrelixServer.StartAsync(settings);
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        client.DefaultRequestHeaders.Add("X-Admin-Secret", secret);

        // The route answers 404 as if it did not exist, unlike the 403 that a wrong secret gets
        // where the switch is enabled.
        Assert.Equal(HttpStatusCode.NotFound, (await client.PostAsJsonAsync("admin/faults", new { kind = "NotFound", pathPrefix = "/api" })).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("api/version/info")).StatusCode);
    }
}
