/*
 * Runs the server behind a caching nginx, loads the proxy with many connections and checks that
 * each grid is fetched from the server exactly once. Tap sits in the server's pipeline and queues
 * the path of each grid request that gets through, while the proxy's log supplies statuses and
 * cache hits. The load comes from wrk where it is installed and otherwise from HttpClient; both
 * take the same path list and return a short description for the output.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Tests.Support;
using Xunit.Abstractions;

namespace Ombrelix.Server.Tests.Rain;

/// <summary>Cores taken by a thousand connections for seconds would slow every test beside them: these run alone.</summary>
[CollectionDefinition(nameof(AloneOnTheMachine), DisableParallelization = true)]
public sealed class AloneOnTheMachine;

/// <summary>Debian's nginx as a caching proxy in front of the server, driven by many connections at once.</summary>
[Collection(nameof(AloneOnTheMachine))]
public sealed class GridProxyCacheTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Behind_a_caching_proxy_the_server_sees_each_grid_once()
    {
        var seen = new ConcurrentQueue<string>();
        await using var server = await OmbrelixServer.StartAsync(ServerFixture.Settings(), null, services =>
        {
            // The server's clock stands still, so the offered times and the forecasts' remaining
            // lifetime stay the same throughout the load.
            services.AddSingleton<TimeProvider>(new FakeTimeProvider(new DateTimeOffset(RainServers.Now)));
            services.AddSingleton<IStartupFilter>(new Tap(seen));
        });
        using var proxy = await NginxCache.StartAsync(server.BaseAddress);
        // For each magnification there are 91 times, from 05:00 to 06:30, and one screening grid:
        // 2 × 92 = 184 paths.
        var paths = new[] { "SAME", "TWICE" }.SelectMany(m =>
                Enumerable.Range(-60, 91).Select(k => $"/talvek/data?dateTime={RainTimeAt(k)}&clusterId=kansai&magnification={m}")
                    .Append($"/talvek/data/screening?clusterId=kansai&magnification={m}"))
            .ToList();

        var driver = File.Exists("/usr/bin/wrk") ? await Wrk(proxy.Address, paths) : await ManyClients(proxy.Address, paths);

        var log = proxy.Log();
        Assert.All(log, line => Assert.Equal(200, line.Status));
        var upstream = seen.GroupBy(p => p).ToDictionary(g => g.Key, g => g.Count());
        // Tap's strings are compared whole, so the proxy must pass path and query on unchanged,
        // and the load must have asked for all the paths.
        Assert.Equal(paths.Order(), upstream.Keys.Order());
        // Many connections can ask for a grid before its first reply is stored, and the proxy must
        // still forward only one of them.
        Assert.All(upstream, p => Assert.True(p.Value == 1, $"{p.Key} reached the server {p.Value} times"));
        double hits = log.Count(l => l.Cache == "HIT") / (double)log.Count;
        output.WriteLine($"{driver}; {log.Count} requests through the proxy, {upstream.Count} grids, hit ratio {hits:P2}");
        Assert.True(log.Count > 10 * paths.Count, $"only {log.Count} requests were made");
    }

    private static string RainTimeAt(int minutesFromReference) =>
        new DateTime(2025, 7, 14, 6, 0, 0, DateTimeKind.Utc).AddMinutes(minutesFromReference).ToString("yyyyMMddHHmmss");

    /// <summary>wrk, 1,000 connections for 3 s, each thread going round the paths.</summary>
    private static async Task<string> Wrk(Uri proxy, IReadOnlyList<string> paths)
    {
        var script = Path.GetTempFileName();
        // With $$ only doubled braces interpolate, which leaves the Lua table's own braces alone.
        // Lua counts from 1: with 184 paths, i = 184 gives 0 + 1, back to the first.
        await File.WriteAllTextAsync(script, $$"""
            local paths = { {{string.Join(", ", paths.Select(p => $"\"{p}\""))}} }
            local i = math.random(#paths)
            request = function()
                i = i % #paths + 1
                return wrk.format("GET", paths[i])
            end
            """);
        try
        {
            var start = new ProcessStartInfo("/usr/bin/wrk") { RedirectStandardOutput = true, RedirectStandardError = true };
            // All requests ask for gzip, as in ManyClients, so a path has one coded form and needs
            // one fetch.
            foreach (var arg in new[] { "-t4", "-c1000", "-d3s", "--timeout", "30s", "-H", "Accept-Encoding: gzip", "-s", script, proxy.AbsoluteUri.TrimEnd('/') })
                start.ArgumentList.Add(arg);
            using var wrk = Process.Start(start)!;
            // The output is drained before the wait, since a full pipe would block wrk and keep it
            // from exiting.
            var report = await wrk.StandardOutput.ReadToEndAsync();
            await wrk.WaitForExitAsync();
            Assert.True(wrk.ExitCode == 0, report + await wrk.StandardError.ReadToEndAsync());
            var rate = report.Split('\n').FirstOrDefault(l => l.StartsWith("Requests/sec", StringComparison.Ordinal))?.Trim();
            return $"wrk at 1,000 connections: {rate}";
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>Without wrk: 200 clients at once, each going round the paths five times.</summary>
    private static async Task<string> ManyClients(Uri proxy, IReadOnlyList<string> paths)
    {
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 200 }) { BaseAddress = proxy };
        client.DefaultRequestHeaders.AcceptEncoding.Add(new StringWithQualityHeaderValue("gzip"));
        await Task.WhenAll(Enumerable.Range(0, 200).Select(async c =>
        {
            for (int i = 0; i < 5 * paths.Count; i++)
            {
                // Client c starts at path c, which spreads the first requests; with 184 paths,
                // clients 0 and 184 both start at path 0 and compete for it.
                using var reply = await client.GetAsync(paths[(c + i) % paths.Count].TrimStart('/'));
                Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            }
        }));
        return "200 HttpClient connections";
    }

    private sealed class Tap(ConcurrentQueue<string> seen) : IStartupFilter
    {
        /// <summary>
        /// The middleware is added before next runs, so it sits ahead of whatever next adds and
        /// sees requests before that can answer them.
        /// </summary>
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use(async (context, nextMiddleware) =>
            {
                // The match is by whole segments, so /talvek/data/screening is recorded too.
                if (context.Request.Path.StartsWithSegments("/talvek/data"))
                    seen.Enqueue(context.Request.Path + context.Request.QueryString);
                await nextMiddleware();
            });
            next(app);
        };
    }
}
