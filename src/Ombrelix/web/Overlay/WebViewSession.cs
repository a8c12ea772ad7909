using System.Net;
using System.Text;
using Ombrelix.Engine;

namespace Web.Overlay;

/// <summary>
/// The browsing part of the web-view overlay: loads pages with its own cookie store, follows redirects,
/// submits forms and reports what happened on the main thread (at the next frame).
/// Only http and https are loaded; nothing on a page runs.
/// </summary>
public sealed class WebViewSession : IDisposable
{
    public const int MaxRedirects = 10;

    /// <summary>Far above any sign-in or information page; a larger reply is refused before it fills memory.</summary>
    public const int MaxPageBytes = 4 * 1024 * 1024;

    private readonly CookieContainer _cookies = new();
    private readonly HttpClient _client;
    private readonly Action<Action> _post;
    private CancellationTokenSource? _current;
    private int _generation;

    public WebViewSession(TimeSpan? timeout = null, Action<Action>? postToMainThread = null)
    {
        var handler = new SocketsHttpHandler
        {
            CookieContainer = _cookies,
            UseCookies = true,
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(10),
        };
        _client = new HttpClient(handler) { Timeout = timeout ?? TimeSpan.FromSeconds(30) };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Ombrelix-WebView/1.0");
        _client.DefaultRequestHeaders.AcceptLanguage.ParseAdd("ja,en;q=0.8");
        _post = postToMainThread ?? (a => EngineRuntime.Current.MainThread.Post(a));
    }

    public event Action<Uri>? PageStarted;

    /// <summary>Status and final address of a page that loaded.</summary>
    public event Action<int, Uri>? PageFinished;

    /// <summary>Error code (a <see cref="WebViewErrorCode"/> or an HTTP status of 500 and above) and message.</summary>
    public event Action<int, string>? PageError;

    public WebPage? Page { get; private set; }

    public bool IsLoading { get; private set; }

    public void Load(Uri address) => Start(address, HttpMethod.Get, null);

    public void Load(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) { RaiseErrorLater(WebViewErrorCode.Unsupported, $"Not an address: {address}"); return; }
        Load(uri);
    }

    public void Reload()
    {
        if (Page is not null) Load(Page.Address);
    }

    /// <summary>Sends a form as a browser would (GET query or url-encoded POST).</summary>
    public void Submit(PageForm form, ButtonBlock? pressed = null)
    {
        var pairs = form.Encode(pressed);
        if (form.Method == "POST")
        {
            Start(form.Action, HttpMethod.Post, new FormUrlEncodedContent(pairs));
            return;
        }
        var query = string.Join('&', pairs.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value)));
        var builder = new UriBuilder(form.Action) { Query = query };
        Start(builder.Uri, HttpMethod.Get, null);
    }

    /// <summary>The value of a cookie the pages set for an address, or null.</summary>
    public string? GetCookie(Uri address, string name)
    {
        foreach (Cookie c in _cookies.GetCookies(address))
            if (c.Name == name && !c.Expired) return c.Value;
        return null;
    }

    public void ClearCookies()
    {
        foreach (Cookie c in _cookies.GetAllCookies()) c.Expired = true;
    }

    public void Stop()
    {
        _generation++;
        _current?.Cancel();
        IsLoading = false;
    }

    private void Start(Uri address, HttpMethod method, HttpContent? content)
    {
        Stop();
        var generation = _generation;
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
        {
            RaiseErrorLater(WebViewErrorCode.Unsupported, $"Only web addresses can be opened here: {address.Scheme}");
            return;
        }
        var cts = new CancellationTokenSource();
        _current = cts;
        IsLoading = true;
        PageStarted?.Invoke(address);
        _ = Task.Run(async () =>
        {
            // FetchAsync turns every failure into an outcome, so the card never waits for ever.
            var outcome = await FetchAsync(address, method, content, cts.Token).ConfigureAwait(false);
            _post(() =>
            {
                if (generation != _generation) return;
                IsLoading = false;
                if (outcome.Error is { } error)
                {
                    PageError?.Invoke(error.code, error.message);
                    return;
                }
                Page = outcome.Page;
                PageFinished?.Invoke(outcome.Page!.Status, outcome.Page.Address);
            });
        });
    }

    private readonly record struct Outcome(WebPage? Page, (int code, string message)? Error);

    private async Task<Outcome> FetchAsync(Uri address, HttpMethod method, HttpContent? content, CancellationToken ct)
    {
        try
        {
            for (var hop = 0; hop <= MaxRedirects; hop++)
            {
                using var request = new HttpRequestMessage(method, address) { Content = content };
                using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                if (status is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location)
                {
                    address = location.IsAbsoluteUri ? location : new Uri(address, location);
                    if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
                        return new Outcome(null, (WebViewErrorCode.Unsupported, $"Redirected to an address that cannot be opened: {address.Scheme}"));
                    if (status is 301 or 302 or 303) { method = HttpMethod.Get; content = null; }
                    continue;
                }
                if (status >= 500) return new Outcome(null, (status, $"The server answered {status} {response.ReasonPhrase}."));
                var bytes = await Ombrelix.Maps.MapHttp.ReadLimitedAsync(response.Content, MaxPageBytes, ct).ConfigureAwait(false);
                if (bytes is null) return new Outcome(null, (WebViewErrorCode.Unreadable, $"The page is larger than {MaxPageBytes / (1024 * 1024)} MB."));
                var charset = response.Content.Headers.ContentType?.CharSet;
                var html = Decode(bytes, charset);
                return new Outcome(PageParser.Parse(html, address, status), null);
            }
            return new Outcome(null, (WebViewErrorCode.TooManyRedirects, "The page redirected too many times."));
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return new Outcome(null, (WebViewErrorCode.Timeout, "The page took too long to answer."));
        }
        catch (OperationCanceledException)
        {
            return new Outcome(null, (WebViewErrorCode.ConnectionFailed, "Loading was stopped."));
        }
        catch (HttpRequestException ex)
        {
            return new Outcome(null, (WebViewErrorCode.ConnectionFailed, ex.Message));
        }
        catch (PageFormatException ex)
        {
            Log.Warning("A page cannot be read: " + ex);
            return new Outcome(null, (WebViewErrorCode.Unreadable, ex.Message));
        }
        catch (Exception ex)
        {
            // Whatever else goes wrong with a page from outside (markup the parser rejects, a redirect to an
            // address that is no address) is a page error like any other, so the card never waits for ever.
            Log.Warning("A page cannot be read: " + ex);
            return new Outcome(null, (WebViewErrorCode.Unreadable, "The page cannot be read: " + ex.Message));
        }
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        try
        {
            return (charset is { Length: > 0 } ? Encoding.GetEncoding(charset.Trim('"')) : Encoding.UTF8).GetString(bytes);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException)
        {
            // An unknown charset, or one .NET no longer decodes (UTF-7).
            return Encoding.UTF8.GetString(bytes);
        }
    }

    private void RaiseErrorLater(int code, string message) => _post(() => PageError?.Invoke(code, message));

    public void Dispose()
    {
        Stop();
        _client.Dispose();
    }
}
