using System.Text;
using Net;

namespace Map.Ombrelix;

/// <summary>
/// A request of the rain API or of the list calls of the web API. Unlike the connector it tells four outcomes
/// apart (bytes, text, not found, error) and hands its <see cref="RainDataParam"/> back with them. While in
/// flight it is listed in <see cref="ApiManager.wwwConnections"/>, so that the user's Cancel can abort it.
/// </summary>
public sealed class OmbrelixRequest : IWebRequest
{
    public const int TIMEOUT = ReplyLimits.TimeoutSeconds;

    private readonly string m_url;
    private readonly string m_method;
    private readonly string? m_token;
    private readonly HttpExchange m_request;
    private readonly Action<RainDataParam?, OmbrelixResponse<byte[]>>? m_callBackDataAsByte;
    private readonly Action<OmbrelixResponse<string>>? m_callBackDataAsText;
    private readonly Action<bool, string?>? m_callBackNotFound;
    private readonly Action<bool, string?>? m_callBackError;
    private readonly RainDataParam? m_rainDataParam;
    private readonly string m_expectedMediaType = ReplyLimits.JsonMediaType;

    /// <summary>Radar list, registered-point list, radar-name list.</summary>
    public OmbrelixRequest(string url, string method, string? token, Action<OmbrelixResponse<string>>? callBackAsText)
        : this(url, method, token, withToken: true, TIMEOUT)
    {
        m_callBackDataAsText = callBackAsText;
    }

    /// <summary>Rain grids and screening data: no cookie; the reply must be application/octet-stream.</summary>
    public OmbrelixRequest(string url, string method, RainDataParam? rainDataParam,
        Action<RainDataParam?, OmbrelixResponse<byte[]>>? callBackDataAsByte, Action<bool, string?>? callbackError, Action<bool, string?>? callbackNotFound)
        : this(url, method, token: null, withToken: false, TIMEOUT)
    {
        m_expectedMediaType = ReplyLimits.BinaryMediaType;
        m_rainDataParam = rainDataParam;
        m_callBackDataAsByte = callBackDataAsByte;
        m_callBackError = callbackError;
        m_callBackNotFound = callbackNotFound;
    }

    /// <summary>Region data: cookie; a JSON reply.</summary>
    public OmbrelixRequest(string url, string method, string? token, Action<OmbrelixResponse<string>>? callBackAsText,
        Action<bool, string?>? callbackError, Action<bool, string?>? callbackNotFound)
        : this(url, method, token, withToken: true, TIMEOUT)
    {
        m_callBackDataAsText = callBackAsText;
        m_callBackError = callbackError;
        m_callBackNotFound = callbackNotFound;
    }

    /// <summary>Point registration, radar rename: the UTF-8 bytes of <paramref name="postData"/> as the body.</summary>
    public OmbrelixRequest(string url, string method, string? token, string postData, Action<OmbrelixResponse<string>>? callBackAsText)
        : this(url, method, token, withToken: true, TIMEOUT)
    {
        m_request.Body = Encoding.UTF8.GetBytes(postData);
        m_callBackDataAsText = callBackAsText;
    }

    private OmbrelixRequest(string url, string method, string? token, bool withToken, int timeout)
    {
        m_url = url;
        m_method = method;
        m_token = token;
        m_request = new HttpExchange(url, method) { TimeoutSeconds = timeout, MaxResponseBytes = ReplyLimits.JsonBytes };
        Kind = "web API " + (Uri.TryCreate(url, UriKind.Absolute, out var address) ? address.AbsolutePath : url);
        if (withToken)
        {
            m_request.Cookie = token ?? "";
            m_request.SetHeader("Content-Type", "application/json");
        }
    }

    public string Url => m_url;

    /// <summary>What the request fetches, for the log ("region", "grid" ...).</summary>
    public string Kind { get; set; }

    /// <summary>The largest reply taken (see <see cref="ReplyLimits"/>); a larger one fails as a server error would.</summary>
    public long MaxResponseBytes
    {
        get => m_request.MaxResponseBytes;
        set => m_request.MaxResponseBytes = value;
    }

    /// <summary>Seconds until the request fails as timed out.</summary>
    public int TimeoutSeconds
    {
        get => m_request.TimeoutSeconds;
        set => m_request.TimeoutSeconds = value;
    }

    public string Method => m_method;

    public bool IsError => m_request.IsHttpError;

    public bool IsNetworkError => m_request.IsNetworkError;

    public bool IsNotFound => m_request.ResponseCode == 404;

    public HttpExchange Request => m_request;

    public RainDataParam? rainDataParam => m_rainDataParam;

    public Action<RainDataParam?, OmbrelixResponse<byte[]>>? callBackDataAsByte => m_callBackDataAsByte;

    public Action<OmbrelixResponse<string>>? callBackDataAsText => m_callBackDataAsText;

    public Action<bool, string?>? callBackNotFound => m_callBackNotFound;

    public Action<bool, string?>? callBackError => m_callBackError;

    /// <summary>Raised once the outcome has been handled, whichever it was.</summary>
    public event Action? Ended;

    public void Send()
    {
        ApiManager.wwwConnections.Add(m_request);
        m_request.Send(_ =>
        {
            try { ExecuteSend(); }
            finally
            {
                ApiManager.wwwConnections.Remove(m_request);
                Ended?.Invoke();
            }
        });
    }

    private void ExecuteSend()
    {
        if (!IsError && !IsNetworkError && ReplyLimits.MediaProblem(m_request.ContentType, m_expectedMediaType) is { } wrongType)
            m_request.Refuse(wrongType);
        if (IsError || IsNetworkError)
        {
            RequestFailureLog.Write(Kind, m_request);
            var isExistKey = m_rainDataParam?.IsExistKey ?? false;
            var targetTime = m_rainDataParam?.TargetTime;
            if (IsNotFound)
            {
                m_callBackNotFound?.Invoke(isExistKey, targetTime);
                return;
            }
            PAWRConnector.Fail(m_request);
            m_callBackError?.Invoke(isExistKey, targetTime);
            return;
        }
        var url = m_request.FinalUrl;
        var code = m_request.ResponseCode;
        var error = m_request.Error;
        if (m_callBackDataAsByte is not null)
        {
            m_callBackDataAsByte(m_rainDataParam, new OmbrelixResponse<byte[]>(url, code, error, m_request.Data));
            return;
        }
        m_callBackDataAsText?.Invoke(new OmbrelixResponse<string>(url, code, error, m_request.Text));
    }
}
