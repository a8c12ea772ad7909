using Ombrelix.Engine;

namespace Net;

/// <summary>
/// One server request on top of the engine's <see cref="HttpRequest"/>: built, sent once, completed once on
/// the main thread. Redirects are followed here, hop by hop, so that the login cookie goes only to the
/// operator's hosts (<see cref="TokenCookie"/>) even when a reply points elsewhere.
/// </summary>
public sealed class HttpExchange
{
    private const int MaxRedirects = 10;

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private HttpRequest? _current;
    private Action<HttpExchange>? _completed;
    private bool _sent;

    public HttpExchange(string url, string method)
    {
        Url = url;
        Method = method.ToUpperInvariant();
        FinalUrl = url;
    }

    public string Url { get; }

    public string Method { get; }

    /// <summary>Seconds after which the request fails as a network error; 0 waits without limit.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>The largest reply body taken (wire and decompressed); a larger one fails as a refused reply.</summary>
    public long MaxResponseBytes { get; set; } = HttpRequest.DefaultMaxResponseBytes;

    public byte[]? Body { get; set; }

    /// <summary>The cookie text; sent only to the operator's rain and web API hosts, as is (even when empty).</summary>
    public string? Cookie { get; set; }

    public bool IsDone { get; private set; }

    /// <summary>The HTTP status of the reply; 0 when there was none.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The address that answered, after redirects.</summary>
    public string FinalUrl { get; private set; }

    /// <summary>Empty on success; otherwise the status line or what kept the reply from arriving.</summary>
    public string Error { get; private set; } = "";

    /// <summary>A reply arrived with an error status (anything but 2xx once redirects are followed).</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>No usable reply: no connection, time-out or abort.</summary>
    public bool IsNetworkError { get; private set; }

    public bool IsAborted { get; private set; }

    /// <summary>A network error because the time-out passed.</summary>
    public bool IsTimeout { get; private set; }

    /// <summary>The reply broke the request's limits (too large, unreadable encoding); counted as an HTTP error, since the server did answer.</summary>
    public bool IsRefused { get; private set; }

    /// <summary>The media type of the reply ("application/json"), without parameters; empty when it named none.</summary>
    public string ContentType { get; private set; } = "";

    public byte[] Data { get; private set; } = [];

    public string Text => System.Text.Encoding.UTF8.GetString(Data);

    public void SetHeader(string name, string value) => _headers.Add(new(name, value));

    /// <summary>Sends the request; <paramref name="completed"/> runs on the main thread in a later frame.</summary>
    public void Send(Action<HttpExchange> completed)
    {
        if (_sent) throw new InvalidOperationException("A request is sent only once.");
        _sent = true;
        _completed = completed;
        SendHop(Url, Method, Body, hop: 0);
    }

    /// <summary>
    /// Stops the request. It completes at once, as a network error, so that whoever aborts sees every
    /// continuation run before going on. Does nothing once the request is done.
    /// </summary>
    public void Abort()
    {
        if (!_sent || IsDone) return;
        IsAborted = true;
        _current?.Abort();
        Finish(0, FinalUrl, "Request aborted", httpError: false, []);
    }

    private void SendHop(string url, string method, byte[]? body, int hop)
    {
        HttpRequest request;
        try
        {
            request = new HttpRequest(url, method) { timeoutSeconds = TimeoutSeconds, maxResponseBytes = MaxResponseBytes };
            foreach (var (name, value) in _headers) request.SetRequestHeader(name, value);
            if (Cookie is not null && TokenCookie.MaySendTo(request.Uri)) request.SetRequestHeader(TokenCookie.HeaderName, Cookie);
            if (body is not null) request.SetBody(body);
        }
        catch (ArgumentException ex)
        {
            // A malformed address or header never reaches the network; it still completes like any failure.
            EngineRuntime.Current.MainThread.Post(() => Finish(0, url, ex.Message, httpError: false, []));
            return;
        }
        _current = request;
        request.Send(done => OnHopDone(done, hop));
    }

    private void OnHopDone(HttpRequest done, int hop)
    {
        if (IsDone) return;
        var code = done.responseCode;
        if (done.error == HttpError.ProtocolError && code is 301 or 302 or 303 or 307 or 308 && hop < MaxRedirects
            && done.GetResponseHeader("Location") is { Length: > 0 } location
            && Uri.TryCreate(done.Uri, location, out var next))
        {
            FinalUrl = next.ToString();
            var method = Method;
            var body = Body;
            if (code == 303 || (code is 301 or 302 && Method == "POST"))
            {
                method = "GET";
                body = null;
            }
            SendHop(FinalUrl, method, body, hop + 1);
            return;
        }
        ContentType = MediaType(done.GetResponseHeader("Content-Type"));
        switch (done.error)
        {
            case HttpError.Refused:
                IsRefused = true;
                Finish(code, done.finalUrl, "Reply refused: " + done.errorMessage, httpError: true, []);
                break;
            case HttpError.None:
                Finish(code, done.finalUrl, "", httpError: false, done.responseBytes);
                break;
            case HttpError.ProtocolError:
                Finish(code, done.finalUrl, done.errorMessage, httpError: true, done.responseBytes);
                break;
            default:
                IsTimeout = done.error == HttpError.Timeout;
                Finish(0, done.finalUrl, done.errorMessage, httpError: false, []);
                break;
        }
    }

    private static string MediaType(string? header)
    {
        if (string.IsNullOrWhiteSpace(header)) return "";
        var semicolon = header.IndexOf(';');
        return (semicolon < 0 ? header : header[..semicolon]).Trim().ToLowerInvariant();
    }

    /// <summary>
    /// Marks a reply that arrived whole but is not what was asked for (wrong media type, unreadable); the request
    /// then counts as failed with <paramref name="reason"/>, as a server error does. Its body is dropped.
    /// </summary>
    public void Refuse(string reason)
    {
        IsRefused = true;
        IsHttpError = true;
        Error = "Reply refused: " + reason;
        Data = [];
    }

    private void Finish(long code, string finalUrl, string error, bool httpError, byte[] data)
    {
        if (IsDone) return;
        IsDone = true;
        ResponseCode = code;
        FinalUrl = finalUrl;
        Error = error;
        IsHttpError = httpError;
        IsNetworkError = !httpError && error.Length > 0;
        Data = data;
        var completed = _completed;
        _completed = null;
        // A failing continuation must not keep the caller (an abort loop, say) from the requests after it.
        try { completed?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
