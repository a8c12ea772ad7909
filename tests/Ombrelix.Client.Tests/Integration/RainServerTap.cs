using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Server.Faults;
using Ombrelix.Server.Hosting;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>
/// What the app's tests do to the reference server: its clock stands still at a chosen instant until moved, and
/// every request it receives is recorded (path and query) in the order it arrived.
/// </summary>
public sealed class RainServerTap
{
    /// <summary>Half a minute past the current minute of the real clock, so that cookies and sessions keep their meaning.</summary>
    public static readonly DateTimeOffset Start = new DateTimeOffset(DateTime.UtcNow.Ticks / TimeSpan.TicksPerMinute * TimeSpan.TicksPerMinute, TimeSpan.Zero).AddSeconds(30);

    public FakeTimeProvider Clock { get; } = new(Start);

    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>The server's latest observation now, as a wire time: the start of its clock's current minute.</summary>
    public string LatestObservation => global::Cloud.Model.RainTime.Format(new DateTime(Clock.GetUtcNow().UtcTicks / TimeSpan.TicksPerMinute * TimeSpan.TicksPerMinute, DateTimeKind.Utc));

    public void Configure(IServiceCollection services)
    {
        services.AddSingleton<TimeProvider>(Clock);
        services.AddSingleton<IStartupFilter>(new Recorder(this));
    }

    public static FaultState Faults(RunningServer server) => server.Services.GetRequiredService<FaultState>();

    /// <summary>The recorded requests whose path starts with the prefix, and forgets everything recorded.</summary>
    public List<string> Take(string? pathPrefix = null)
    {
        var all = new List<string>();
        while (Requests.TryDequeue(out var r)) all.Add(r);
        return pathPrefix is null ? all : all.Where(r => r.StartsWith(pathPrefix, StringComparison.Ordinal)).ToList();
    }

    private sealed class Recorder(RainServerTap tap) : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use(async (context, nextMiddleware) =>
            {
                tap.Requests.Enqueue(context.Request.Path + context.Request.QueryString);
                await nextMiddleware();
            });
            next(app);
        };
    }
}
