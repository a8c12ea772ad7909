using Ombrelix.Engine;

namespace Ombrelix.Maps;

public enum QueryStatus { Idle, Downloading, Success, Error, Cancelled }

/// <summary>
/// A GET of a geocoding address whose reply text is delivered on the main thread by <see cref="OnComplete"/>
/// (any failure by <see cref="OnFailed"/>). Subclasses build the address for their service.
/// </summary>
public class GeocodingQuery
{
    public const int MaxReplyBytes = 1024 * 1024;

    private CancellationTokenSource? _cancel;

    public GeocodingQuery(string url)
    {
        this.url = url ?? "";
    }

    protected GeocodingQuery() { }

    /// <summary>The address asked for.</summary>
    public string url { get; protected set; } = "";

    public QueryStatus status { get; protected set; } = QueryStatus.Idle;

    /// <summary>The reply text once the query succeeded.</summary>
    public string? response { get; private set; }

    /// <summary>The reason of the failure once the query failed.</summary>
    public string? error { get; private set; }

    public event Action<string>? OnComplete;

    public event Action<string>? OnFailed;

    /// <summary>Starts a query of an address and returns it; subscribe to its events right away.</summary>
    public static GeocodingQuery Get(string url)
    {
        var q = new GeocodingQuery(url);
        q.Send();
        return q;
    }

    /// <summary>Sends the GET. A query that is under way is not sent twice.</summary>
    public void Send()
    {
        if (status == QueryStatus.Downloading) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(QueryStatus.Error, null, $"not an http(s) address: '{url}'");
            return;
        }
        status = QueryStatus.Downloading;
        var main = EngineRuntime.Current.MainThread;
        var cancel = _cancel = new CancellationTokenSource();
        Task.Run(async () =>
        {
            string? text = null, why = null;
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
                timeout.CancelAfter(MapHttp.RequestTimeout);
                using var request = MapHttp.Get(uri);
                using var reply = await MapHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                var body = await MapHttp.ReadLimitedAsync(reply.Content, MaxReplyBytes, timeout.Token).ConfigureAwait(false);
                if (!reply.IsSuccessStatusCode) why = $"HTTP {(int)reply.StatusCode}";
                else if (body is null) why = "reply larger than 1 MB";
                else text = System.Text.Encoding.UTF8.GetString(body);
            }
            catch (OperationCanceledException) { why = cancel.IsCancellationRequested ? null : "timed out"; }
            catch (HttpRequestException ex) { why = ex.Message; }
            if (cancel.IsCancellationRequested) return;
            main.Post(() =>
            {
                if (cancel.IsCancellationRequested) return;
                if (text is not null) Finish(QueryStatus.Success, text, null);
                else Finish(QueryStatus.Error, null, why ?? "failed");
            });
        });
    }

    /// <summary>Drops the query: no event is raised for it any more.</summary>
    public void Cancel()
    {
        _cancel?.Cancel();
        if (status == QueryStatus.Downloading) status = QueryStatus.Cancelled;
    }

    private void Finish(QueryStatus result, string? text, string? why)
    {
        status = result;
        response = text;
        error = why;
        if (text is not null) OnComplete?.Invoke(text);
        else
        {
            Log.Warning($"Geocoding query failed: {why}");
            OnFailed?.Invoke(why ?? "failed");
        }
    }
}
