/*
 * Puts an HTTP relay in front of the reference server so that tests can count, inspect and spoil
 * tile replies. A map given Template goes through the relay, while ServerAddress leads past it and
 * leaves the counts alone. Handlers run concurrently with the test, so the shared state is atomic
 * or held in concurrent collections. Tests that share the fixture call ResetCounts to start from
 * zero.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Ombrelix.TestSupport;

namespace Ombrelix.Maps.Tests.Support;

/// <summary>
/// The reference server, reached through a small loopback relay that counts the tile requests it passes on and
/// records their User-Agent, and that can answer chosen zoom levels with a broken image.
/// </summary>
public sealed class TileServerFixture : ReferenceServerFixture
{
    private WebApplication? _relay;
    private readonly HttpClient _forward = new();
    private int _requests;

    /// <summary>
    /// Null until StartedAsync has run, so Template can't be used before then.
    /// </summary>
    public Uri RelayAddress { get; private set; } = null!;
    public Uri ServerAddress => Server.BaseAddress;
    public string Template => Ombrelix.Maps.TileMap.TemplateForServer(RelayAddress);
    public int Requests => Volatile.Read(ref _requests);
    public ConcurrentQueue<string> UserAgents { get; } = new();

    /// <summary>Zoom levels whose tiles are answered with bytes that are not an image.</summary>
    public ConcurrentDictionary<int, bool> BrokenZooms { get; } = new();

    /// <summary>Zoom levels whose tiles are answered with these bytes as a PNG.</summary>
    public ConcurrentDictionary<int, byte[]> HostileZooms { get; } = new();

    protected override async Task StartedAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port; the real address is known only after
        // StartAsync, which is why RelayAddress is set last.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapGet("/tiles/{z}/{x}/{y}.png", async (HttpContext context, int z, int x, int y) =>
        {
            // Counted before any branch, so spoiled replies count as requests too.
            Interlocked.Increment(ref _requests);
            UserAgents.Enqueue(context.Request.Headers.UserAgent.ToString());
            // Checked before HostileZooms, so a zoom level in both gets the text. The status stays
            // 200 and the type says PNG, so the failure has to arise in decoding.
            if (BrokenZooms.ContainsKey(z))
            {
                context.Response.ContentType = "image/png";
                await context.Response.WriteAsync("this is not a png");
                return;
            }
            if (HostileZooms.TryGetValue(z, out var hostile))
            {
                context.Response.ContentType = "image/png";
                await context.Response.Body.WriteAsync(hostile);
                return;
            }
            using var reply = await _forward.GetAsync(new Uri(ServerAddress, $"tiles/{z}/{x}/{y}.png"));
            // A 404 must reach the map as a 404, and its disk cache needs Cache-Control and ETag
            // to judge freshness. The map's request headers aren't passed on, so the server sees a
            // plain GET.
            context.Response.StatusCode = (int)reply.StatusCode;
            if (reply.Headers.CacheControl is { } cc) context.Response.Headers.CacheControl = cc.ToString();
            if (reply.Headers.ETag is { } etag) context.Response.Headers.ETag = etag.ToString();
            context.Response.ContentType = reply.Content.Headers.ContentType?.ToString() ?? "application/octet-stream";
            await context.Response.Body.WriteAsync(await reply.Content.ReadAsByteArrayAsync());
        });
        await app.StartAsync();
        _relay = app;
        RelayAddress = new Uri(app.Urls.First().TrimEnd('/') + "/");
    }

    public void ResetCounts()
    {
        Interlocked.Exchange(ref _requests, 0);
        UserAgents.Clear();
        BrokenZooms.Clear();
        HostileZooms.Clear();
    }

    public override async Task DisposeAsync()
    {
        // The relay stops first because its handler uses both the server and the HTTP client. It
        // is null if startup failed.
        if (_relay is not null) await _relay.DisposeAsync();
        await base.DisposeAsync();
        _forward.Dispose();
    }
}
