using System.Net;
using System.Reflection;
using Ombrelix.Engine;

namespace Ombrelix.Maps;

/// <summary>
/// The HTTP client the map shares for tiles and queries, with the User-Agent that names the app, and the
/// size-limited body read that the app's other readers of outside replies use too.
/// </summary>
public static class MapHttp
{
    internal static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        MaxConnectionsPerServer = TileLoader.MaxConcurrentFetches,
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    });

    internal static HttpClient Client => SharedClient.Value;

    /// <summary>"Ombrelix/1.2.3": the app's version when the runtime knows it, else this assembly's.</summary>
    internal static string UserAgent
    {
        get
        {
            var version = EngineRuntime.HasCurrent ? EngineRuntime.Current.Application.Version : null;
            if (string.IsNullOrWhiteSpace(version))
                version = typeof(MapHttp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            var plus = version.IndexOf('+');
            if (plus > 0) version = version[..plus];
            return $"Ombrelix/{version.Trim()}";
        }
    }

    internal static HttpRequestMessage Get(Uri uri)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, uri);
        request.Headers.TryAddWithoutValidation("User-Agent", UserAgent);
        return request;
    }

    /// <summary>Reads a body up to a size limit; null when it is larger.</summary>
    public static async Task<byte[]?> ReadLimitedAsync(HttpContent content, int maxBytes, CancellationToken cancellationToken)
    {
        if (content.Headers.ContentLength > maxBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
