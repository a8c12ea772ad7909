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

    public static HttpClient For(bool followRedirects) => followRedirects ? Redirecting.Value : Direct.Value;

    private static HttpClient Create(bool followRedirects)
    {
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            AllowAutoRedirect = followRedirects,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
