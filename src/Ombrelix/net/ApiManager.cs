using System.Numerics;
using Interface.RetryConnection;
using Ombrelix.Engine;

namespace Net;

/// <summary>
/// The catalogue of server calls with their pending flags, and Retry: every call whose flag is still down, and
/// every call that failed in the background, is sent again. A caller clears its flag right before sending (handing
/// in the call, an <see cref="IRetryConnection"/> that can send itself again) and sets it when the reply has been
/// handled; a failed call leaves it down. The catalogue's handler names are labels only.
/// </summary>
public sealed partial class ApiManager : Component
{
    private static ApiManager? instance
    {
        get => Core.ClientSession.Current.Instances.Get<ApiManager>();
        set => Core.ClientSession.Current.Instances.Set(value);
    }

    /// <summary>True = nothing pending or failed for that call. Keys in catalogue order.</summary>
    public static OrderedDictionary<API_TYPE, bool> ApiStatus => Core.ClientSession.Current.Connection.ApiStatus;

    /// <summary>The request wrapper's open requests; Cancel aborts them.</summary>
    public static List<HttpExchange> wwwConnections => Core.ClientSession.Current.Connection.wwwConnections;

    /// <summary>False after a cancel while an alert-settings save was pending: the alert page then closes once without saving.</summary>
    public static bool AlertCancel { get => Core.ClientSession.Current.Connection.AlertCancel; set => Core.ClientSession.Current.Connection.AlertCancel = value; }

    /// <summary>What Retry re-sends for a type when no call of it was tracked: the operation its owner set.</summary>
    private readonly Dictionary<API_TYPE, IRetryConnection> _standing = new();

    /// <summary>Calls sent and not yet handled, by type: each knows how to send itself again.</summary>
    private readonly Dictionary<API_TYPE, List<IRetryConnection>> _pending = new();

    /// <summary>Calls that ended in failure while nobody waited on a loading display (a background update).</summary>
    private readonly List<IRetryConnection> _failed = new();

    public ApiManager()
    {
        MethodDict = NewMethodDict();
    }

    public static ApiManager? Intance => instance is { IsAlive: true } ? instance : null;

    /// <summary>The catalogue's handler name per call type: a label for logs; Retry finds nothing by it.</summary>
    public Dictionary<API_TYPE, string> MethodDict { get; }

    // Context of the last call, for the handlers.
    public string? PointCode;
    public string? PointName;
    public Vector2 MouseCoords;
    public object? Marker;
    public IRetryConnection? RadarSettingGetListRetry;
    public IRetryConnection? RadarSettingRenameRetry;
    public IRetryConnection? RegionDatasRetry;

    /// <summary>The radar-list loader's <c>GetRadar</c>: the fallback when the radar list itself is pending.</summary>
    public Action? ReloadRadarList;

    /// <summary>Sets the radar-list loader's <c>NeedUpdate</c>: the fallback when the rain data is pending.</summary>
    public Action? RequestDataUpdate;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Gives a call type the operation that sends it again, for a call whose sender did not hand in its own
    /// (see <see cref="Begin(API_TYPE, IRetryConnection)"/>); null removes it. The screens that own the calls
    /// set theirs when they are created.
    /// </summary>
    public void SetHandler(API_TYPE type, Action? operation)
    {
        if (operation is null) _standing.Remove(type);
        else _standing[type] = new RetryableCall(MethodDict.GetValueOrDefault(type, type.ToString()), operation);
    }

    /// <summary>What Retry would re-send for a pending call of that type (none: Retry leaves it to the fallback).</summary>
    public IReadOnlyList<IRetryConnection> RetriesOf(API_TYPE type)
    {
        if (_pending.TryGetValue(type, out var sent) && sent.Count > 0) return sent.ToArray();
        IRetryConnection? set = type switch
        {
            API_TYPE.RADARS_FOR_RAINAPI => RadarSettingGetListRetry,
            API_TYPE.RENAME_RADARS => RadarSettingRenameRetry,
            API_TYPE.REGION_DATAS => RegionDatasRetry,
            _ => null,
        };
        if (set is not null) return [set];
        return _standing.TryGetValue(type, out var standing) ? [standing] : [];
    }

    /// <summary>Whether Retry would do anything for a pending call of that type.</summary>
    public bool HasOperation(API_TYPE type) => RetriesOf(type).Count > 0;

    /// <summary>Failed calls kept for Retry that no loading display watched (see <see cref="ReportFailure"/>).</summary>
    public IReadOnlyList<IRetryConnection> FailedCalls => _failed;

    /// <summary>
    /// Keeps a call that failed in the background (nobody waits on a loading display for it): the supervision
    /// offers the retry popup for it, and Retry sends it again.
    /// </summary>
    public void ReportFailure(IRetryConnection call)
    {
        if (!_failed.Contains(call)) _failed.Add(call);
    }

    /// <summary>
    /// A kept call succeeded after all (the next automatic reload did it): it is no longer offered; with no other
    /// failure left, a retry popup shown for background failures closes.
    /// </summary>
    public void Resolved(IRetryConnection call)
    {
        if (!_failed.Remove(call) || _failed.Count > 0) return;
        LoadingBehaviour.Instance?.BackgroundFailuresResolved();
    }

    /// <summary>Retry: raises the failure flag, shows the loading display and schedules the re-send of every failed or pending call.</summary>
    public void SelectApiAction()
    {
        PAWRConnector.HttpOK = true;
        LoadingBehaviour.Instance?.ShowLoading();
        var resend = new List<IRetryConnection>();
        void Add(IRetryConnection call)
        {
            if (!resend.Contains(call)) resend.Add(call);
        }
        foreach (var call in _failed) Add(call);
        _failed.Clear();
        foreach (var key in ApiStatus.Keys.ToArray())
        {
            if (key is API_TYPE.RADAR or API_TYPE.RAIN_API_AND_DATA or API_TYPE.UPDATE) continue;
            if (ApiStatus[key]) continue;
            // A call with nothing to re-send leaves it to the fallback below: a failed radar list must still be fetched again.
            foreach (var call in RetriesOf(key)) Add(call);
        }
        // Scheduled, not called: the calls are sent after this step, in this order.
        foreach (var call in resend)
        {
            Log.Info("Retry: " + Label(call));
            Invoke(call.Retry, 0f);
        }
        if (resend.Count > 0) return;
        if (!ApiStatus[API_TYPE.RADAR]) ReloadRadarList?.Invoke();
        if (!ApiStatus[API_TYPE.RADARS_FOR_RAINAPI] || !ApiStatus[API_TYPE.RAIN_API_AND_DATA]) RequestDataUpdate?.Invoke();
    }

    private static string Label(IRetryConnection call) => call is RetryableCall named ? named.Label : call.GetType().Name;

    /// <summary>True when the radar list and the first update cycle have both completed.</summary>
    public static bool CheckMainAPI()
        => ApiStatus[API_TYPE.RADAR] && ApiStatus[API_TYPE.RADARS_FOR_RAINAPI] && ApiStatus[API_TYPE.RAIN_API_AND_DATA];

    /// <summary>Sets every flag; a partial reset keeps the three main-data flags as they are. The calls of the flags set are forgotten.</summary>
    public static void ResetStatus(bool isAllReset)
    {
        foreach (var key in ApiStatus.Keys.ToArray())
            if (isAllReset || key is not (API_TYPE.RADARS_FOR_RAINAPI or API_TYPE.RADAR or API_TYPE.RAIN_API_AND_DATA))
            {
                ApiStatus[key] = true;
                Intance?._pending.Remove(key);
            }
        Intance?._failed.Clear();
    }

    public static void CheckAlertCancel()
    {
        if (!ApiStatus[API_TYPE.ALERT_SETTING]) AlertCancel = false;
    }

    /// <summary>Clears the flag of a call that is about to be sent.</summary>
    public static void Begin(API_TYPE type) => ApiStatus[type] = false;

    /// <summary>Clears the flag of a call that is about to be sent and keeps the call, which Retry sends again while it is pending.</summary>
    public static void Begin(API_TYPE type, IRetryConnection call)
    {
        ApiStatus[type] = false;
        if (Intance is not { } api) return;
        if (!api._pending.TryGetValue(type, out var sent)) api._pending[type] = sent = new List<IRetryConnection>();
        if (!sent.Contains(call)) sent.Add(call);
    }

    /// <summary>Sets the flag of a call type whose reply has been handled; its pending calls are forgotten.</summary>
    public static void Done(API_TYPE type)
    {
        ApiStatus[type] = true;
        Intance?._pending.Remove(type);
    }

    /// <summary>One call of the type has been handled; the flag rises once no other call of the type is pending.</summary>
    public static void Done(API_TYPE type, IRetryConnection call)
    {
        if (Intance is { } api && api._pending.TryGetValue(type, out var sent))
        {
            sent.Remove(call);
            if (sent.Count > 0) return;
            api._pending.Remove(type);
        }
        ApiStatus[type] = true;
    }

    internal static OrderedDictionary<API_TYPE, bool> NewStatus()
    {
        var status = new OrderedDictionary<API_TYPE, bool>
        {
            [API_TYPE.RADARS_FOR_RAINAPI] = true,
            [API_TYPE.RENAME_RADARS] = true,
            [API_TYPE.RADAR] = true,
        };
        foreach (var type in Enum.GetValues<API_TYPE>().Order())
            status.TryAdd(type, true);
        return status;
    }

    private static Dictionary<API_TYPE, string> NewMethodDict() => new()
    {
        [API_TYPE.RADARS_FOR_RAINAPI] = "RetryRadarSettingGetList",
        [API_TYPE.POINT] = "RetryPoint",
        [API_TYPE.ALERT_RADAR] = "RetryAlertRadar",
        [API_TYPE.ALERT_POINT] = "RetryAlertPoint",
        [API_TYPE.ALERT_MAIL] = "RetryAlertMail",
        [API_TYPE.ALERT_CONFIG] = "RetryAlertConfig",
        [API_TYPE.RENAME_RADAR] = "RetryRenameRadar",
        [API_TYPE.RENAME_POINT] = "RetryRenamePoint",
        [API_TYPE.DELETE_POINT] = "RetryDeletePoint",
        [API_TYPE.REGISTRATION_MAIL] = "RetryRegistrationMail",
        [API_TYPE.DELETE_MAIL] = "RetryDleteMail",
        [API_TYPE.ALERT_SETTING] = "RetryAlertSetting",
        [API_TYPE.CHECK_UPDATE] = "RetryCheckFirstUse",
        [API_TYPE.AUTH_API] = "RetryCheckFirstUse",
        [API_TYPE.WEBVIEW] = "RetryWebView",
        [API_TYPE.TAPPOINT] = "RetryTapPoint",
        [API_TYPE.REGISTRATION_POINT] = "RetryRegistrationPoint",
        [API_TYPE.RESERTCH_POINT] = "RetryResearchPoint",
        [API_TYPE.RAINFALL] = "RetryRainfall",
        [API_TYPE.DETAIL_DELETE_POINT] = "RetryDetailDeletePoint",
        [API_TYPE.RENAME_RADARS] = "RetryRadarSettingRename",
        [API_TYPE.REGION_DATAS] = "RetryRegionDatas",
    };
}
