using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Ombrelix.Engine.Tests.Networking;

/// <summary>A small Kestrel server on 127.0.0.1 with a free port, with the routes the HTTP tests need.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    /// <summary>Released when the server stops, so that a held reply never outlives the test.</summary>
    public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Whoever comes first, the waiting test or the request, creates the entry, and GetOrAdd hands
    /// both the same source. The key is the path without its query string, whereas Seen stores the
    /// path with it.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, TaskCompletionSource> _seenPaths = new();

    /// <summary>Completes once a request for the path has arrived.</summary>
    public Task WhenSeen(string path) => _seenPaths.GetOrAdd(path, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;

    /// <summary>
    /// Requests are handled on several threads, so entries are added under a lock on this list.
    /// </summary>
    public List<(string method, string path, string? cookie, string? contentType, string body)> Seen { get; } = new();

    private LoopbackServer(WebApplication app) => _app = app;

    public string BaseUrl { get; private set; } = "";

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new LoopbackServer(app);
        app.Use(async (ctx, next) =>
        {
            using var reader = new StreamReader(ctx.Request.Body);
            var body = await reader.ReadToEndAsync();
            lock (server.Seen)
                server.Seen.Add((ctx.Request.Method, ctx.Request.Path + ctx.Request.QueryString, ctx.Request.Headers.Cookie.FirstOrDefault(), ctx.Request.ContentType, body));
            server._seenPaths.GetOrAdd(ctx.Request.Path, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();
            await next();
        });
        app.MapGet("/ok", () => Results.Text("晴れ ok", "text/plain; charset=utf-8"));
        app.MapGet("/empty", () => Results.StatusCode(204));
        app.MapGet("/missing", () => Results.Text("no such thing", statusCode: 404));
        app.MapGet("/broken", () => Results.Text("internal", statusCode: 500));
        app.MapGet("/headers", (HttpContext ctx) =>
        {
            ctx.Response.Headers["X-Reply"] = "yes";
            return Results.Bytes([1, 2, 3], "application/octet-stream");
        });
        app.MapGet("/large", () => Results.Bytes(LargeBody, "application/octet-stream"));
        // Declares more bytes than it sends (the rest of the body goes missing with the connection).
        app.MapGet("/short", async (HttpContext ctx) =>
        {
            ctx.Response.ContentLength = 100;
            await ctx.Response.Body.WriteAsync(new byte[10]);
            await ctx.Response.Body.FlushAsync();
            ctx.Abort();
        });
        // N zero bytes in an encoding (gzip, deflate, br; anything else is sent as given with its name).
        app.MapGet("/encoded/{encoding}/{n:int}", async (HttpContext ctx, string encoding, int n) =>
        {
            var body = new MemoryStream();
            await using (var zip = encoding switch
            {
                "gzip" => (Stream)new System.IO.Compression.GZipStream(body, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true),
                "deflate" => new System.IO.Compression.ZLibStream(body, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true),
                "br" => new System.IO.Compression.BrotliStream(body, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true),
                _ => new MemoryStream(),
            })
            {
                var zeros = new byte[64 * 1024];
                for (var left = n; left > 0; left -= zeros.Length) await zip.WriteAsync(zeros.AsMemory(0, Math.Min(left, zeros.Length)));
            }
            ctx.Response.Headers.ContentEncoding = encoding;
            ctx.Response.ContentType = "application/octet-stream";
            await ctx.Response.Body.WriteAsync(encoding is "gzip" or "deflate" or "br" ? body.ToArray() : new byte[10]);
        });
        // A chunked body that never ends: 64 KB chunks until the client goes away.
        app.MapGet("/endless", async (HttpContext ctx) =>
        {
            var chunk = new byte[64 * 1024];
            try
            {
                while (!ctx.RequestAborted.IsCancellationRequested && !server.Release.Task.IsCompleted)
                    await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
            }
            catch (OperationCanceledException) { }
            catch (IOException) { }
        });
        // Promises a gigabyte, sends ten bytes and closes (a moment later, so that the head is read before the reset).
        app.MapGet("/promise", async (HttpContext ctx) =>
        {
            ctx.Response.ContentLength = 1L << 30;
            await ctx.Response.Body.WriteAsync(new byte[10]);
            await ctx.Response.Body.FlushAsync();
            await Task.WhenAny(Task.Delay(300), server.Release.Task);
            ctx.Abort();
        });
        app.MapGet("/redirect", () => Results.Redirect("/ok"));
        app.MapPost("/echo", () => Results.Text(server.Seen.Last().body, "application/json"));
        app.MapGet("/hold", async () =>
        {
            await server.Release.Task;
            return Results.Text("late");
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseUrl = address.TrimEnd('/');
        return server;
    }

    public string Url(string path) => BaseUrl + path;

    /// <summary>The body of "/large": 3 MB that differ from byte to byte, so a misplaced chunk shows.</summary>
    public static readonly byte[] LargeBody = Enumerable.Range(0, 3 * 1024 * 1024 + 7).Select(i => (byte)(i * 31 + (i >> 8))).ToArray();

    /// <summary>An address on loopback where nothing listens.</summary>
    public static string RefusingUrl()
    {
        // Binding a listener for a moment finds a free port; after Stop nothing answers there, so
        // connecting is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/nothing";
    }

    public async ValueTask DisposeAsync()
    {
        // Must come before StopAsync, because a graceful stop waits for running requests and
        // "/hold" would keep it waiting.
        Release.TrySetResult();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
