using System.Net.Http.Headers;
using System.Text;

namespace Ombrelix.Engine;

/// <summary>
/// One HTTP request, sent once. It runs in the background; its outcome is delivered on the main thread in a
/// later frame (through <see cref="MainThreadQueue"/>): only then do <see cref="isDone"/> and the results change
/// and the <see cref="completed"/> callbacks run. A routine can yield the request to wait for it.
/// </summary>
public sealed class HttpRequest : YieldInstruction
{
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private byte[]? _body;
    private string? _responseText;
    private CancellationTokenSource? _abort;
    private volatile bool _abortRequested;
    private bool _sent;

    public HttpRequest(string url, string method = "GET")
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Not an http or https address: '{url}'.", nameof(url));
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        Uri = uri;
        this.url = url;
        this.method = method.ToUpperInvariant();
        finalUrl = url;
    }

    public static HttpRequest Get(string url) => new(url, "GET");

    public static HttpRequest Delete(string url) => new(url, "DELETE");

    public static HttpRequest Post(string url, string body, string contentType = "application/json")
    {
        var request = new HttpRequest(url, "POST");
        request.SetBody(body, contentType);
        return request;
    }

    public Uri Uri { get; }

    public string url { get; }

    public string method { get; }

    /// <summary>Seconds until the request gives up with <see cref="HttpError.Timeout"/>; 0 waits without limit.</summary>
    public float timeoutSeconds { get; set; }

    public bool followRedirects { get; set; }

    /// <summary>
    /// The most bytes the reply's body may hold, both as it comes over the wire and once decompressed. A larger
    /// body (or a declared length above it) ends the request with <see cref="HttpError.Refused"/> as soon as
    /// the excess shows; the body is never allocated from what a header declares.
    /// </summary>
    public long maxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>Raised on the main thread when the outcome arrives.</summary>
    public event Action<HttpRequest>? completed;

    // ---- the request ----

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.Any(c => c <= ' ' || c >= 127 || c == ':')) throw new ArgumentException($"Not a header name: '{name}'.", nameof(name));
        if (value.Any(c => c is '\r' or '\n' or '\0')) throw new ArgumentException($"The value of header '{name}' has a line break.", nameof(value));
        ThrowIfSent();
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
    }

    public string? GetRequestHeader(string name)
    {
        foreach (var (key, value) in _headers)
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return value;
        return null;
    }

    public void SetBody(byte[] body, string? contentType = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        ThrowIfSent();
        _body = body;
        if (contentType is not null) SetRequestHeader("Content-Type", contentType);
    }

    /// <summary>The body as the UTF-8 bytes of the text, sent as is.</summary>
    public void SetBody(string text, string? contentType = null) => SetBody(Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text))), contentType);

    // ---- the outcome (set on the main thread) ----

    public bool isDone { get; private set; }

    public HttpError error { get; private set; }

    /// <summary>Says what went wrong; empty when <see cref="error"/> is None.</summary>
    public string errorMessage { get; private set; } = "";

    /// <summary>The HTTP status code, or 0 when no reply arrived.</summary>
    public long responseCode { get; private set; }

    /// <summary>The address of the reply (differs from <see cref="url"/> after followed redirects).</summary>
    public string finalUrl { get; private set; }

    public byte[] responseBytes { get; private set; } = [];

    public string responseText => _responseText ??= Resources.DecodeText(responseBytes);

    public IReadOnlyDictionary<string, string> responseHeaders => _responseHeaders;

    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var v) ? v : null;

    public bool isSuccess => isDone && error == HttpError.None;

    /// <summary>Sends the request. <paramref name="onCompleted"/> runs on the main thread with the outcome.</summary>
    public HttpRequest Send(Action<HttpRequest>? onCompleted = null)
    {
        ThrowIfSent();
        _sent = true;
        if (onCompleted is not null) completed += onCompleted;
        var queue = EngineRuntime.Current.MainThread;
        var time = EngineRuntime.Current.Clock.Provider;
        if (_abortRequested)
        {
            queue.Post(() => Complete(Outcome.Failed(HttpError.Aborted, "Request aborted", 0, url)));
            return this;
        }
        _abort = new CancellationTokenSource();
        var message = BuildMessage();
        var client = HttpTransport.For(followRedirects);
        var timeout = timeoutSeconds > 0 ? TimeSpan.FromSeconds(timeoutSeconds) : Timeout.InfiniteTimeSpan;
        var abortToken = _abort.Token;
        var cap = maxResponseBytes > 0 ? maxResponseBytes : DefaultMaxResponseBytes;
        Interlocked.Increment(ref _onTheWire);
        queue.RequestSent();
        _ = Task.Run(async () =>
        {
            var outcome = await RunAsync(client, message, timeout, cap, time, abortToken).ConfigureAwait(false);
            Interlocked.Decrement(ref _onTheWire);
            queue.RequestAnswered();
            queue.Post(() => Complete(outcome));
        });
        return this;
    }

    private static int _onTheWire;

    /// <summary>Connections the process has opened to a host ("host:port"); the pool keeps at most <see cref="MaxConnectionsPerHost"/> at once.</summary>
    public static int ConnectionsOpened(string hostAndPort) => HttpTransport.ConnectionsOpened(hostAndPort);

    public const int MaxConnectionsPerHost = HttpTransport.MaxConnectionsPerHost;

    /// <summary>
    /// Requests of this process still waiting for the network. Tests that drive a fake clock use it to keep the
    /// clock from running ahead of a real server's answer.
    /// </summary>
    public static int OnTheWire => Volatile.Read(ref _onTheWire);

    /// <summary>Stops the request; it completes (in a later frame) with <see cref="HttpError.Aborted"/> unless it already finished.</summary>
    public void Abort()
    {
        if (isDone || _abortRequested) return;
        _abortRequested = true;
        try { _abort?.Cancel(); }
        catch (ObjectDisposedException) { /* already over */ }
    }

    internal override bool KeepWaiting(Scheduler scheduler, double startedAt) => !isDone;

    private void ThrowIfSent()
    {
        if (_sent) throw new InvalidOperationException("The request was already sent; make a new one.");
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(method), Uri);
        var contentHeaders = _headers.Where(h => h.Key.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)).ToList();
        if (_body is not null || contentHeaders.Count > 0)
        {
            var content = new ByteArrayContent(_body ?? []);
            foreach (var (name, value) in contentHeaders)
            {
                if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase) && MediaTypeHeaderValue.TryParse(value, out var type))
                    content.Headers.ContentType = type;
                else
                    content.Headers.TryAddWithoutValidation(name, value);
            }
            message.Content = content;
        }
        foreach (var (name, value) in _headers)
            if (!name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)) message.Headers.TryAddWithoutValidation(name, value);
        if (GetRequestHeader("Accept-Encoding") is null) message.Headers.TryAddWithoutValidation("Accept-Encoding", ReplyBody.AcceptedEncodings);
        return message;
    }

    private async Task<Outcome> RunAsync(HttpClient client, HttpRequestMessage message, TimeSpan timeout, long cap, TimeProvider time, CancellationToken abortToken)
    {
        using var timeoutSource = new CancellationTokenSource(timeout, time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abortToken, timeoutSource.Token);
        long code = 0;
        try
        {
            using (message)
            using (var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false))
            {
                code = (long)response.StatusCode;
                var body = await ReplyBody.ReadAsync(response.Content, cap, linked.Token).ConfigureAwait(false);
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
                foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
                var final = response.RequestMessage?.RequestUri?.ToString() ?? url;
                var ok = code is >= 200 and <= 299;
                var text = ok ? "" : $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd();
                return new Outcome(ok ? HttpError.None : HttpError.ProtocolError, text, code, final, body, headers);
            }
        }
        catch (OperationCanceledException) when (_abortRequested)
        {
            return Outcome.Failed(HttpError.Aborted, "Request aborted", code, url);
        }
        catch (OperationCanceledException) when (timeoutSource.IsCancellationRequested)
        {
            return Outcome.Failed(HttpError.Timeout, "Request timeout", code, url);
        }
        catch (ReplyRefusedException ex)
        {
            return Outcome.Failed(HttpError.Refused, ex.Message, code, url);
        }
        catch (Exception ex)
        {
            return Outcome.Failed(HttpError.ConnectionError, ConnectionErrorText(ex), code, url);
        }
        finally
        {
            _abort?.Dispose();
        }
    }

    /// <summary>The cap of <see cref="maxResponseBytes"/> when a request sets none.</summary>
    public const long DefaultMaxResponseBytes = 16L * 1024 * 1024;

    private static string ConnectionErrorText(Exception ex)
    {
        var inner = ex;
        while (inner.InnerException is not null) inner = inner.InnerException;
        return ReferenceEquals(inner, ex) ? ex.Message : $"{ex.Message} ({inner.Message})";
    }

    private void Complete(Outcome outcome)
    {
        if (isDone) return;
        // An abort asked for before the outcome reached the app wins, even if the reply had just arrived.
        if (_abortRequested && outcome.Error != HttpError.Aborted) outcome = Outcome.Failed(HttpError.Aborted, "Request aborted", 0, url);
        error = outcome.Error;
        errorMessage = outcome.Message;
        responseCode = outcome.Code;
        finalUrl = outcome.FinalUrl;
        responseBytes = outcome.Body;
        _responseHeaders = outcome.Headers;
        isDone = true;
        var handlers = completed;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<HttpRequest>>())
        {
            try { handler(this); }
            catch (Exception ex) { EngineRuntime.Report(ex); }
        }
    }

    private sealed record Outcome(HttpError Error, string Message, long Code, string FinalUrl, byte[] Body, Dictionary<string, string> Headers)
    {
        public static Outcome Failed(HttpError error, string message, long code, string url)
            => new(error, message, code, url, [], new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase));
    }
}
