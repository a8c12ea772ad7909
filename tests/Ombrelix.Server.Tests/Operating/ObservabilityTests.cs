/*
 * Starts a server with metrics switched on and reads its health and metrics endpoints as a
 * monitoring system would. One test injects a fault into the running server and watches readiness
 * change while liveness does not. The other sends a few requests that each leave a trace, then
 * polls the scrape text until the late entries appear and searches it line by line.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Ombrelix.Server.Faults;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Operating;

/// <summary>Health checks and the Prometheus scrape of a real server.</summary>
public sealed class ObservabilityTests : IAsyncLifetime
{
    private RunningServer _server = null!;
    private readonly ServerFixture _fixture = new();

    public async Task InitializeAsync()
    {
        var settings = ServerFixture.Settings();
        settings["Metrics:Enabled"] = "true";
        // One failure closes the account, so the second wrong password in the scrape test is a
        // refusal rather than another failed check.
        settings["Accounts:Login:MaxFailuresPerUser"] = "1";
        _server = await OmbrelixServer.StartAsync(settings);
        _fixture.Attach(_server);
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task Ready_says_which_check_fails_while_live_stays_up()
    {
        var client = _fixture.Anonymous();
        var ready = await ReadAsync(await client.GetAsync("health/ready"));
        Assert.Equal(("Healthy", "Healthy", "Healthy"), (ready.Status, ready.Store, ready.Rain));

        // The rain source falls 30 minutes behind.
        _server.Services.GetRequiredService<FaultState>().Add(new Fault(FaultKind.Stale, null, null, 0, 30));
        var response = await client.GetAsync("health/ready");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        // The 503 reply still carries the JSON body, and the rain check alone turns the overall
        // status unhealthy while the store stays healthy.
        Assert.Equal(("Unhealthy", "Healthy", "Unhealthy"), await ReadAsync(response));
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("health/live")).StatusCode);
    }

    [Fact]
    public async Task The_scrape_counts_requests_by_route_and_status_and_holds_refusals_the_outbox_and_rain_age()
    {
        var client = _fixture.Anonymous();
        await client.GetAsync("api/version/info");
        // This request feeds two later checks: the count under the tile route and the drawing time
        // of kind "tile".
        await client.GetAsync("tiles/3/7/3.png");
        await ServerFixture.PostLoginAsync(client, ServerFixture.DemoUser, "wrong");
        await ServerFixture.PostLoginAsync(client, ServerFixture.DemoUser, "wrong"); // refused: the account waits

        // The exporter caches a scrape for a moment and the request counts land when a request ends: ask until they show.
        string scrape = "";
        // Up to 100 rounds with 100 ms between them allow about ten seconds. If the entries never
        // show, the loop simply ends and the assertions below report what is missing.
        for (var i = 0; i < 100 && !(scrape.Contains("ombrelix_signin_refusals") && scrape.Contains("/api/version/info")); i++)
        {
            await Task.Delay(100);
            scrape = await client.GetStringAsync("metrics");
        }
        Assert.Contains(Line(scrape, "http_server_request_duration_seconds_count", "http_route=\"/api/version/info\""), l => l.Contains("http_response_status_code=\"200\""));
        // The label holds the route template and not the requested path, so all tiles share one
        // series instead of adding one per coordinate.
        Assert.NotEmpty(Line(scrape, "http_server_request_duration_seconds_count", "http_route=\"/tiles/{z}/{x}/{y}.png\""));
        Assert.NotEmpty(Line(scrape, "ombrelix_signin_refusals_total", "reason=\"account\""));
        Assert.NotEmpty(Line(scrape, "ombrelix_outbox_depth", ""));
        Assert.NotEmpty(Line(scrape, "ombrelix_rain_age_seconds", "cluster=\"kansai\""));
        Assert.NotEmpty(Line(scrape, "ombrelix_picture_draw_duration_seconds_count", "kind=\"tile\""));
    }

    /// <summary>
    /// Matching the start of the line leaves out the HELP and TYPE lines, which begin with '#'.
    /// </summary>
    private static List<string> Line(string scrape, string name, string label)
        => scrape.Split('\n').Where(l => l.StartsWith(name, StringComparison.Ordinal) && l.Contains(label)).ToList();

    /// <summary>
    /// The strings are taken out before the JSON document is disposed on return. A missing check
    /// makes GetProperty throw, which fails the test.
    /// </summary>
    private static async Task<(string Status, string Store, string Rain)> ReadAsync(HttpResponseMessage response)
    {
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var checks = json.RootElement.GetProperty("checks");
        return (json.RootElement.GetProperty("status").GetString()!, checks.GetProperty("store").GetProperty("status").GetString()!,
            checks.GetProperty("rain").GetProperty("status").GetString()!);
    }
}
