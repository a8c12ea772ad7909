using System.Globalization;
using System.Net;

namespace Ombrelix.Maps;

/// <summary>
/// Tiles from an XYZ server addressed by a URL template with {z}, {x} and {y}, and optionally {lang} for the
/// language of the place names ("en" unless given).
/// </summary>
internal sealed class HttpTileSource : ITileSource
{
    /// <summary>
    /// 2,097,152 bytes; a body of exactly this size still passes. The failure text in FetchAsync
    /// repeats the figure, so change both together.
    /// </summary>
    public const int MaxTileBytes = 2 * 1024 * 1024;
    public const string DefaultLanguage = "en";

    private readonly string _template;
    private readonly TimeProvider _clock;

    /// <param name="clock">The runtime's clock: the freshness of cached tiles is reckoned from it.</param>
    /// <param name="cacheName">A name that stands for the server in the disk cache instead of its address.</param>
    public HttpTileSource(string urlTemplate, TimeProvider clock, string? language = null, string? cacheName = null)
    {
        var lang = Uri.EscapeDataString(language ?? DefaultLanguage);
        // The language is part of the address, and so of the identity that names the disk cache's folder.
        _template = Validate(urlTemplate).Replace("{lang}", lang, StringComparison.Ordinal);
        Identity = cacheName is null ? _template : $"name:{cacheName}?lang={lang}";
        _clock = clock;
    }

    public bool UsesDiskCache => true;

    public string Identity { get; }

    public string? Attribution => null;

    /// <summary>Checks that the template is an absolute http(s) address holding all three placeholders.</summary>
    public static string Validate(string urlTemplate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(urlTemplate);
        var t = urlTemplate.Trim();
        foreach (var p in new[] { "{z}", "{x}", "{y}" })
            if (!t.Contains(p, StringComparison.Ordinal))
                throw new ArgumentException($"The tile URL template needs {p}: '{t}'.", nameof(urlTemplate));
        // The placeholders are filled with sample values so that the address is checked in the
        // form it will be requested. The returned template keeps {lang}, which TileMap looks for
        // when its language changes.
        var probe = Fill(t.Replace("{lang}", DefaultLanguage, StringComparison.Ordinal), new TileKey(1, 0, 0));
        if (!Uri.TryCreate(probe, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The tile URL template must be an absolute http or https address: '{t}'.", nameof(urlTemplate));
        return t;
    }

    public Uri UrlOf(TileKey key) => new(Fill(_template, key));

    private static string Fill(string template, TileKey key) => template
        .Replace("{z}", key.Zoom.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{x}", key.X.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{y}", key.Y.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public async Task<TileFetchResult> FetchAsync(TileKey key, TileCacheInfo? cached, CancellationToken cancellationToken)
    {
        // One token covers both the caller's cancellation and the 15-second limit, for headers and
        // body alike; the shared client's own timeout is infinite.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(MapHttp.RequestTimeout);
        try
        {
            using var request = MapHttp.Get(UrlOf(key));
            cached?.AddValidators(request.Headers);
            // Returning once the headers are in leaves the body unbuffered, so ReadLimitedAsync
            // can stop an oversized one early.
            using var response = await MapHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var now = _clock.GetUtcNow();
            // 304 lies outside 200–299, so it must be handled before the success check or it would
            // count as a failure.
            if (response.StatusCode == HttpStatusCode.NotModified)
                return new TileFetchResult(TileFetchOutcome.NotModified, Caching: TileCacheInfo.FromResponse(response, now));
            if (response.StatusCode is HttpStatusCode.NotFound or HttpStatusCode.Gone)
                return TileFetchResult.NotFound;
            if (!response.IsSuccessStatusCode)
                return TileFetchResult.Failed($"HTTP {(int)response.StatusCode}");
            var body = await MapHttp.ReadLimitedAsync(response.Content, MaxTileBytes, timeout.Token).ConfigureAwait(false);
            if (body is null) return TileFetchResult.Failed("tile larger than 2 MB");
            return new TileFetchResult(TileFetchOutcome.Image, body, TileCacheInfo.FromResponse(response, now));
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            // The filter admits only cancellations the caller did not request, such as the time
            // limit running out.
            return TileFetchResult.Failed("timed out");
        }
        catch (HttpRequestException ex)
        {
            return TileFetchResult.Failed(ex.Message);
        }
    }

    /// <summary>
    /// The HTTP client is shared through MapHttp and must outlive this source.
    /// </summary>
    public void Dispose() { }
}
