using System.Net;

namespace Ombrelix.Engine;

/// <summary>
/// The process's shared HTTP clients. Cookies are not handled automatically (the app sends its own Cookie
/// header); redirects are followed only by requests that ask for it. Time-outs are per request.
/// </summary>
internal static class HttpTransport
{
    private static readonly Lazy<HttpClient> Direct = new(() => Create(followRedirects: false));
    private static readonly Lazy<HttpClient> Redirecting = new(() => Create(followRedirects: true));

    /// <summary>Connections kept open at most per host and port.</summary>
    public const int MaxConnectionsPerHost = 16;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Opened = new(StringComparer.OrdinalIgnoreCase);

    public static HttpClient For(bool followRedirects) => followRedirects ? Redirecting.Value : Direct.Value;

    /// <summary>Connections opened so far to a host ("host:port"), over the life of the process.</summary>
    public static int ConnectionsOpened(string hostAndPort) => Opened.TryGetValue(hostAndPort, out var n) ? n : 0;

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancellationToken)
    {
        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        Opened.AddOrUpdate(context.DnsEndPoint.Host + ":" + context.DnsEndPoint.Port, 1, (_, n) => n + 1);
        return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
    }

    private static HttpClient Create(bool followRedirects)
    {
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            AllowAutoRedirect = followRedirects,
            // Bodies are decompressed by the request itself (ReplyBody), so that the cap holds after decompression too.
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            // HTTP/1.1 with keep-alive: a burst of requests (an update sends clusters × times at once) queues
            // for a bounded pool instead of opening a connection each.
            MaxConnectionsPerServer = MaxConnectionsPerHost,
            ConnectCallback = ConnectAsync,
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
