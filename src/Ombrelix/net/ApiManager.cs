using System.Numerics;
using Interface.RetryConnection;
using Ombrelix.Engine;

namespace Net;

/// <summary>
/// The catalogue of server calls with their pending flags, and Retry: the handler of every call whose flag
/// is still down runs again. A caller clears its flag right before sending and sets it when the reply has
/// been handled; a failed call leaves it down.
/// </summary>
public sealed partial class ApiManager : Component
{
    private static ApiManager? instance;

    /// <summary>True = nothing pending or failed for that call. Keys in catalogue order.</summary>
    public static readonly OrderedDictionary<API_TYPE, bool> ApiStatus = NewStatus();

    /// <summary>The request wrapper's open requests; Cancel aborts them.</summary>
    public static readonly List<HttpExchange> wwwConnections = new();

    /// <summary>False after a cancel while an alert-settings save was pending: the alert page then closes once without saving.</summary>
    public static bool AlertCancel = true;

    private readonly Dictionary<string, Action> _operations = new(StringComparer.Ordinal);

    public ApiManager()
    {
        MethodDict = NewMethodDict();
    }

    public static ApiManager? Intance => instance is { IsAlive: true } ? instance : null;

    /// <summary>Handler name per call type.</summary>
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
    /// Gives a handler name its operation; the screens that own the calls register theirs when they are
    /// created. A name without an operation does nothing when Retry runs it.
    /// </summary>
    public void SetHandler(string handlerName, Action? operation)
    {
        if (operation is null) _operations.Remove(handlerName);
        else _operations[handlerName] = operation;
    }

    /// <summary>Runs the handler of that name now.</summary>
    public void RunHandler(string handlerName) => OperationOf(handlerName)?.Invoke();

    /// <summary>Whether Retry would do anything for that handler name.</summary>
    public bool HasOperation(string handlerName) => OperationOf(handlerName) is not null;

    /// <summary>What Retry does for a handler name: the retryable request's re-send or the registered operation.</summary>
    private Action? OperationOf(string handlerName) => handlerName switch
    {
        "RetryRadarSettingGetList" => RadarSettingGetListRetry is { } list ? list.Retry : null,
        "RetryRadarSettingRename" => RadarSettingRenameRetry is { } rename ? rename.Retry : null,
        "RetryRegionDatas" => RegionDatasRetry is { } regions ? regions.Retry : null,
        _ => _operations.GetValueOrDefault(handlerName),
    };

    /// <summary>Retry: raises the failure flag, shows the loading display and schedules the handler of every pending call.</summary>
    public void SelectApiAction()
    {
        PAWRConnector.HttpOK = true;
        LoadingBehaviour.Instance?.ShowLoading();
        var scheduled = false;
        foreach (var key in ApiStatus.Keys.ToArray())
        {
            if (key is API_TYPE.RADAR or API_TYPE.RAIN_API_AND_DATA or API_TYPE.UPDATE) continue;
            if (ApiStatus[key]) continue;
            if (!MethodDict.TryGetValue(key, out var handler)) continue;
            // A handler with nothing to re-send (no retryable request, no operation) leaves the call to the
            // fallback below: a failed radar list must still be fetched again.
            if (!HasOperation(handler)) continue;
            // Scheduled, not called: the handlers send after this step, in this order.
            Invoke(() => RunHandler(handler), 0f);
            scheduled = true;
        }
        if (scheduled) return;
        if (!ApiStatus[API_TYPE.RADAR]) ReloadRadarList?.Invoke();
        if (!ApiStatus[API_TYPE.RADARS_FOR_RAINAPI] || !ApiStatus[API_TYPE.RAIN_API_AND_DATA]) RequestDataUpdate?.Invoke();
    }

    /// <summary>True when the radar list and the first update cycle have both completed.</summary>
    public static bool CheckMainAPI()
        => ApiStatus[API_TYPE.RADAR] && ApiStatus[API_TYPE.RADARS_FOR_RAINAPI] && ApiStatus[API_TYPE.RAIN_API_AND_DATA];

    /// <summary>Sets every flag; a partial reset keeps the three main-data flags as they are.</summary>
    public static void ResetStatus(bool isAllReset)
    {
        foreach (var key in ApiStatus.Keys.ToArray())
            if (isAllReset || key is not (API_TYPE.RADARS_FOR_RAINAPI or API_TYPE.RADAR or API_TYPE.RAIN_API_AND_DATA))
                ApiStatus[key] = true;
    }

    public static void CheckAlertCancel()
    {
        if (!ApiStatus[API_TYPE.ALERT_SETTING]) AlertCancel = false;
    }

    /// <summary>Clears the flag of a call that is about to be sent.</summary>
    public static void Begin(API_TYPE type) => ApiStatus[type] = false;

    /// <summary>Sets the flag of a call whose reply has been handled.</summary>
    public static void Done(API_TYPE type) => ApiStatus[type] = true;

    private static OrderedDictionary<API_TYPE, bool> NewStatus()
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
