using System.Globalization;
using System.Text;
using Ombrelix.Engine;

namespace Net;

/// <summary>
/// The thin HTTP layer of the web API calls. A continuation runs only on success; any HTTP or network failure
/// (404 included) lowers <see cref="HttpOK"/> instead, which the loading supervision turns into a retry offer.
/// Connectors keep no state of their own: construct one or use <c>Instance</c>.
/// </summary>
public class PAWRConnector : SingletonComponent<PAWRConnector>
{
    public const string PAWR_DATETIME_FORMAT = "yyyyMMddHHmmss";

    public const int TimeOutSec = ReplyLimits.TimeoutSeconds;

    /// <summary>False once a request of the connector or of the request wrapper failed; raised again by the supervision.</summary>
    public static bool HttpOK { get => Core.ClientSession.Current.Connection.HttpOK; set => Core.ClientSession.Current.Connection.HttpOK = value; }

    /// <summary>What the last failure was; read by the retry popup to say what happened.</summary>
    public static ConnectionFailure LastFailure { get => Core.ClientSession.Current.Connection.LastFailure; set => Core.ClientSession.Current.Connection.LastFailure = value; }

    /// <summary>Lowers <see cref="HttpOK"/> for a failed request and keeps what kind of failure it was.</summary>
    public static void Fail(HttpExchange done)
    {
        LastFailure = done.IsHttpError ? ConnectionFailure.ServerError : done.IsTimeout ? ConnectionFailure.TimedOut : ConnectionFailure.NoConnection;
        HttpOK = false;
    }

    public virtual void GetDataAsync(string url, Action<string>? callback)
    {
        var request = Begin(url, "GET");
        request.Send(done => EndRead(done, url, callback, withCode: false));
    }

    public virtual void GetDataAsync(string url, string? token, Action<string>? callback)
    {
        var request = Begin(url, "GET");
        WithToken(request, token, "application/json");
        request.Send(done => EndRead(done, url, callback, withCode: true));
    }

    public virtual void DeleteDataAsync(string url, string? token, Action<string>? callback)
    {
        var request = Begin(url, "DELETE");
        WithToken(request, token, "application/json");
        request.Send(done => EndRead(done, url, callback, withCode: false));
    }

    public virtual void PostDataAsync(string url, string? token, string postData, Action<string>? callback)
    {
        var request = Begin(url, "POST");
        WithToken(request, token, "application/json; charset=utf-8");
        request.Body = Encoding.UTF8.GetBytes(postData);
        request.Send(done =>
        {
            if (Failed(done))
            {
                Fail(done);
                return;
            }
            Log.Debug("All OK");
            Log.Debug("Status Code: " + done.Text);
            callback?.Invoke(done.Text);
        });
    }

    /// <summary>Parses a wire time, exactly "yyyyMMddHHmmss"; anything else throws <see cref="FormatException"/>.</summary>
    public static DateTime ParsePAWRTime(string datetimeString)
        => DateTime.ParseExact(datetimeString, PAWR_DATETIME_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None);

    private static HttpExchange Begin(string url, string method)
    {
        Log.Debug(url + " " + Now());
        return new HttpExchange(url, method) { TimeoutSeconds = TimeOutSec, MaxResponseBytes = ReplyLimits.JsonBytes };
    }

    private static void WithToken(HttpExchange request, string? token, string contentType)
    {
        request.Cookie = token ?? "";
        request.SetHeader("Content-Type", contentType);
    }

    private static void EndRead(HttpExchange done, string url, Action<string>? callback, bool withCode)
    {
        if (Failed(done)) Fail(done);
        else callback?.Invoke(done.Text);
        Log.Debug(url + " end " + (withCode ? done.ResponseCode + " " : "") + Now());
    }

    /// <summary>
    /// Whether the call failed: an HTTP or network failure, or a reply that is not JSON (every web API call
    /// answers JSON). A failure is logged with the call's kind, address, status and reason.
    /// </summary>
    private static bool Failed(HttpExchange done)
    {
        if (!done.IsHttpError && !done.IsNetworkError && ReplyLimits.MediaProblem(done.ContentType, ReplyLimits.JsonMediaType) is { } wrongType)
            done.Refuse(wrongType);
        if (!done.IsHttpError && !done.IsNetworkError) return false;
        RequestFailureLog.Write("web API " + (Uri.TryCreate(done.Url, UriKind.Absolute, out var address) ? address.AbsolutePath : done.Url), done);
        return true;
    }

    private static string Now() => Time.UtcNow.ToLocalTime().ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture);
}
