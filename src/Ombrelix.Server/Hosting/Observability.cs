/*
 * Reports the server's condition in two ways: health endpoints that answer in JSON, and metrics
 * for Prometheus. AddObservability registers the checks and instruments before the application is
 * built, and MapObservability adds the endpoints afterwards; both ask MetricsEnabled, so they must
 * see the same setting and mode. The rain check and the rain age gauge share RainAge, which
 * includes the lag of a switched-on Stale fault, so such a fault shows in both.
 */
using System.Diagnostics.Metrics;
using System.Text.Json;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using OpenTelemetry.Metrics;
using Ombrelix.Server.Accounts;
using Ombrelix.Server.Alerts;
using Ombrelix.Server.Faults;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.Hosting;

/// <summary>
/// Health checks (/health/live, /health/ready) and metrics (OpenTelemetry, scraped by Prometheus at /metrics when
/// "Metrics:Enabled"; on by default for a server run on its own, off for one embedded in the app).
/// </summary>
internal static class Observability
{
    /// <summary>
    /// ServerMetrics creates its meter under this name and AddMeter subscribes to it; if the two
    /// differed, the server's own instruments would not be exported.
    /// </summary>
    public const string MeterName = "Ombrelix.Server";

    public static bool MetricsEnabled(IConfiguration configuration, ServerMode mode) => configuration.GetValue("Metrics:Enabled", !mode.Embedded);

    public static IServiceCollection AddObservability(this IServiceCollection services, IConfiguration configuration, ServerMode mode)
    {
        // The "ready" tag is what /health/ready selects by; a check registered without it would
        // run at neither endpoint.
        services.AddHealthChecks()
            .AddCheck<StoreHealthCheck>("store", tags: ["ready"])
            .AddCheck<RainHealthCheck>("rain", tags: ["ready"]);
        if (MetricsEnabled(configuration, mode))
        {
            services.AddSingleton<ServerMetrics>();
            services.AddOpenTelemetry().WithMetrics(metrics => metrics
                .AddAspNetCoreInstrumentation()
                .AddMeter(MeterName)
                .AddPrometheusExporter());
        }
        return services;
    }

    public static WebApplication MapObservability(this WebApplication app, ServerMode mode)
    {
        // The predicate rejects every check, so this reports Healthy with no entries as long as
        // the process can answer; a failing store or old rain does not affect it.
        app.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false, ResponseWriter = WriteAsync });
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = c => c.Tags.Contains("ready"), ResponseWriter = WriteAsync });
        if (MetricsEnabled(app.Configuration, mode))
        {
            // A singleton is built when first resolved. Asking for it here runs the constructor,
            // which creates the instruments and subscribes to the events before requests arrive.
            app.Services.GetRequiredService<ServerMetrics>();
            app.MapPrometheusScrapingEndpoint("/metrics");
        }
        return app;
    }

    /// <summary>{"status":"Healthy","checks":{"store":{"status":"Healthy","description":"…"},…}}</summary>
    private static Task WriteAsync(HttpContext context, HealthReport report)
    {
        context.Response.ContentType = "application/json";
        context.Response.Headers.CacheControl = "no-store";
        return context.Response.WriteAsync(JsonSerializer.Serialize(new
        {
            status = report.Status.ToString(),
            checks = report.Entries.ToDictionary(e => e.Key, e => new { status = e.Value.Status.ToString(), description = e.Value.Description }),
        }));
    }
}

/// <summary>Ready when the store answers a query.</summary>
internal sealed class StoreHealthCheck(IOmbrelixStore store) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            // The result of the query is not looked at: returning without an exception counts as
            // healthy. Database, I/O and invalid-operation exceptions become an Unhealthy result,
            // and others leave the method.
            await store.CheckAsync(cancellationToken);
            return HealthCheckResult.Healthy("the store answers");
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or InvalidOperationException)
        {
            return HealthCheckResult.Unhealthy("the store does not answer: " + e.Message, e);
        }
    }
}

/// <summary>Ready when every cluster's latest observation is at most "Health:MaxRainAgeMinutes" (10) old.</summary>
internal sealed class RainHealthCheck(IRadarCatalogue catalogue, RainGridService grids, FaultState faults, TimeProvider time, IConfiguration configuration) : IHealthCheck
{
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        // Limits below one minute, zero and negative ones included, are raised to one.
        var limit = TimeSpan.FromMinutes(Math.Max(1, configuration.GetValue("Health:MaxRainAgeMinutes", 10)));
        // A cluster without any observation counts as stale. With the default limit an age of
        // exactly 10 minutes still passes, and anything above it fails. A catalogue without radars
        // yields no clusters and so reports healthy.
        var stale = RainAge.PerCluster(catalogue, grids, faults, time).Where(c => c.Age is not { } age || age > limit).Select(c => c.Cluster).ToList();
        return Task.FromResult(stale.Count == 0
            ? HealthCheckResult.Healthy("every cluster's rain is fresh")
            : HealthCheckResult.Unhealthy($"rain older than {limit.TotalMinutes:0} minutes in {string.Join(", ", stale)}"));
    }
}

internal static class RainAge
{
    /// <summary>How old each cluster's latest observation is; null when the cluster offers none.</summary>
    public static IEnumerable<(string Cluster, TimeSpan? Age)> PerCluster(IRadarCatalogue catalogue, RainGridService grids, FaultState faults, TimeProvider time)
    {
        // This is an iterator, so the clock is read when a caller starts to enumerate, once for
        // all clusters. With a latest observation at 12:00 and the clock at 12:07 the age is 7
        // minutes.
        var now = time.GetUtcNow().UtcDateTime;
        foreach (var cluster in catalogue.Radars.Select(r => r.ClusterId).Distinct())
            yield return (cluster, grids.Timeline(cluster, faults.StaleMinutesFor(cluster)) is { } timeline ? now - timeline.Reference : null);
    }
}

/// <summary>The server's own instruments, next to ASP.NET Core's (requests by route and status, their time).</summary>
internal sealed class ServerMetrics
{
    /// <summary>
    /// The event handlers added here are not removed, so one instance should serve the whole
    /// process; a second would count each refusal and draw twice.
    /// </summary>
    public ServerMetrics(IMeterFactory meters, LoginThrottle throttle, DrawGate gate, OutboxSender outbox,
        IRadarCatalogue catalogue, RainGridService grids, FaultState faults, TimeProvider time)
    {
        var meter = meters.Create(Observability.MeterName);
        var refusals = meter.CreateCounter<long>("ombrelix.signin.refusals", description: "Sign-in attempts refused before the password was checked");
        throttle.Refused += reason => refusals.Add(1, new KeyValuePair<string, object?>("reason", reason.ToString().ToLowerInvariant()));
        var draws = meter.CreateHistogram<double>("ombrelix.picture.draw.duration", unit: "s", description: "Time to draw a tile or rain picture");
        // DrawGate raises this from a finally block, so draws that throw are recorded too. The
        // time covers the drawing and not the wait for a slot, and goes in as seconds to match the
        // unit: 250 ms is 0.25.
        gate.Drawn += (kind, took) => draws.Record(took.TotalSeconds, new KeyValuePair<string, object?>("kind", kind));
        meter.CreateObservableGauge("ombrelix.outbox.depth", () => outbox.Depth, description: "Alert mail waiting to be sent");
        // The callback runs at each collection, so the age is current at every scrape. A cluster
        // without observations gives no measurement, since zero would look like fresh rain.
        meter.CreateObservableGauge("ombrelix.rain.age", () => RainAge.PerCluster(catalogue, grids, faults, time)
                .Where(c => c.Age is not null)
                .Select(c => new Measurement<double>(c.Age!.Value.TotalSeconds, new KeyValuePair<string, object?>("cluster", c.Cluster))),
            unit: "s", description: "Age of each cluster's latest observation");
    }
}
