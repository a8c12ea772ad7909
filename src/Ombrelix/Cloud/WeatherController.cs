using Cloud.Model;
using Cloud.Model.Rain;
using Cloud.Request;
using Core;
using Display;
using Interface.RetryConnection;
using EventManager;
using EventManager.Model;
using Map.Ombrelix;
using Map.Radar.Model;
using Net;
using Ombrelix.Engine;
using Ombrelix.Maps;

namespace Cloud;

/// <summary>
/// Runs one rain update: region information of every cluster, then the screening masks, then the missing rain
/// grids; applies the rules for old, overdue and failed data; hands the result to the slider, the rain area
/// manager, the radar registry and the menu; and draws the selected time. Owns the rain model.
/// Desktop: every cluster on one common one-minute timeline. Phone and tablet: the current radar's cluster only,
/// on its own timeline.
/// </summary>
public sealed class WeatherController : Component
{
    public const string RADAR_SWITCHING_OPEN = "Open";
    public const string RADAR_SWITCHING_CLOSE = "Close";

    /// <summary>Minutes before and after the reference on the desktop's common timeline.</summary>
    public const int TimelineMinutesBefore = 60, TimelineMinutesAfter = 30;

    public static WeatherController? Instance { get => global::Core.ClientSession.Current.Instances.Get<WeatherController>(); private set => global::Core.ClientSession.Current.Instances.Set(value); }

    public ITimeSlider? Slider;
    public IRainAreaManager? cloudScript;

    /// <summary>The menu's <c>LoadDataRadarSwitching</c>: rebuilds the radar-switching list from the registry.</summary>
    public Action? LoadDataRadarSwitching;

    /// <summary>Plays a clip of the radar-switching button ("Open", "Close").</summary>
    public Action<string>? RadarSwitchingAnimation;

    /// <summary>Whether the radar-switching panel reports itself closed; unknown counts as closed.</summary>
    public Func<bool>? IsRadarSwitchPanelClosed;

    public IRainLayout Layout = SessionRainLayout.Instance;

    public ClusterData Clusters = new(SessionRainLayout.Instance);

    /// <summary>Each cluster's rain source, from its last region reply that could be read.</summary>
    public readonly Dictionary<string, RainSourceInfo?> RainSources = new(StringComparer.Ordinal);
    private Func<RainSourceInfo?>? _currentRainSource;

    /// <summary>The rain source of the cluster on the current radar's timeline (<see cref="CurrentCluster"/>).</summary>
    public RainSourceInfo? CurrentRainSource() => CurrentCluster() is { } cluster && RainSources.TryGetValue(cluster, out var source) ? source : null;
    public ScreeningData ScreeningDatas = new();
    public RegionData? RegionDatas;
    public MapData MapDatas = new(SessionRainLayout.Instance);

    public DateTime _timeNow;
    public bool _isSwitchOnSP;
    public bool _isSmallIndicator;
    public bool _isRadarSwitchOpen;
    public readonly List<string> _clusterError = new();

    /// <summary>The update as a call that Retry sends again: a new update for the same radars, which fetches again what failed.</summary>
    private readonly RetryableCall _updateCall;
    private IReadOnlyList<RadarItem>? _updateRadars;

    /// <summary>Requests of the running update that failed (errors, time-outs, refused replies; not "not found").</summary>
    private int _cycleFailures;

    /// <summary>The user cancelled the running update: its aborted requests are no failure to offer again.</summary>
    private bool _cycleCancelled;

    public WeatherController() => _updateCall = new RetryableCall("RetryRegionDatas (rain update)", () => GetDataCurrentRegion(_updateRadars));

    /// <summary>Requests of the latest completed update that failed.</summary>
    public int LastFailureCount { get; private set; }

    private RegionDataRequests? _regionRequests;
    private ScreeningDataRequests? _screeningRequests;
    private RainClusterRequests? _rainRequests;

    /// <summary>Raised after each completed update, once the slider has its timeline.</summary>
    public event Action? UpdateCompleted;

    /// <summary>Grid requests sent by the latest update (for diagnostics).</summary>
    public int LastGridRequestCount { get; private set; }

    public bool IsRadarSwitchClose => !_isRadarSwitchOpen;

    private bool IsPC => Layout.IsPC;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        _regionRequests?.Dispose();
        _screeningRequests?.Dispose();
        _rainRequests?.Dispose();
    }

    /// <summary>Replaces the layout (tests, tools); the model containers are made anew for it.</summary>
    public void UseLayout(IRainLayout layout)
    {
        Layout = layout;
        Clusters = new ClusterData(layout);
        MapDatas = new MapData(layout);
    }

    // ---- the cycle ----

    /// <summary>Starts an update for the given radars. The region model is built from the first list and kept.</summary>
    public void GetDataCurrentRegion(IReadOnlyList<RadarItem>? radarItems)
    {
        if (!IsPC) FireEvent(EventBusType.START_RELOADING);
        if (radarItems is null || radarItems.Count == 0)
        {
            if (_isRadarSwitchOpen)
            {
                RadarSwitchingAnimation?.Invoke(RADAR_SWITCHING_CLOSE);
                _isRadarSwitchOpen = false;
            }
            _isSmallIndicator = false;
            SwitchIndicator(false);
            if (!IsPC) FireEvent(EventBusType.END_RELOADING);
            return;
        }
        RegionDatas ??= new RegionData(radarItems);
        RegionDatas._countError = 0;
        _updateRadars = radarItems;
        _cycleFailures = 0;
        _cycleCancelled = false;
        SliderState.StartReloadData = true;
        _isSmallIndicator = !_isSwitchOnSP && Clusters.Count > 0;
        SwitchIndicator(true);
        _isSwitchOnSP = false;
        ApiManager.Begin(ApiManager.API_TYPE.RAIN_API_AND_DATA);
        ApiManager.Begin(ApiManager.API_TYPE.REGION_DATAS, _updateCall);
        _regionRequests?.Dispose();
        _regionRequests = new RegionDataRequests(RegionDatas, OnRegionDataEachRequest, OnRegionFinishAllRequest);
        if (ApiManager.Intance is { } api) api.RegionDatasRetry = _regionRequests;
        _regionRequests.Send();
    }

    /// <summary>Phone radar switching: automatic reload off, and an update of all known radars with the loading display.</summary>
    public void GetDataWhenSwitchRadarOnSP()
    {
        _isSwitchOnSP = true;
        FireEvent(EventBusType.TURN_OFF_AUTOUPDATE);
        var radars = new List<RadarItem>();
        if (RegionDatas is not null)
            foreach (var cluster in RegionDatas.Regions.Keys) radars.AddRange(RegionDatas.GetRadarsData(cluster));
        GetDataCurrentRegion(radars);
    }

    public void OnRegionDataEachRequest(string clusterId, NewAPIPawrRainInfoResponse? response, RainDataStatus status)
    {
        if (status == RainDataStatus.ERROR) _cycleFailures++;
        RegionDatas?.AddRegion(clusterId, status);
        Clusters.Init(clusterId, RainDataStatus.NOTFOUND, response?.referenceDateTime ?? "", response?.dateTimes);
        MapDatas.AddMapInfo(clusterId, response?.mapInfo);
        // A failed region keeps the source of its kept data.
        if (response is not null) RainSources[clusterId] = response.Source();
        // The mask is fetched anew in every update.
        ScreeningDatas.AddScreening(clusterId, null);
    }

    public void OnRegionFinishAllRequest()
    {
        _screeningRequests?.Dispose();
        _screeningRequests = new ScreeningDataRequests(MapDatas, OnScreeningDataEachRequest, OnScreeningFinishAllRequest) { Failed = () => _cycleFailures++ };
        _screeningRequests.Send();
    }

    public void OnScreeningDataEachRequest(RainDataParam param, OmbrelixResponse<byte[]> response)
    {
        if (param.ClusterID is { } cluster) ScreeningDatas.AddScreening(cluster, response.ResponseData);
    }

    public void OnScreeningFinishAllRequest()
    {
        _rainRequests?.Dispose();
        _rainRequests = new RainClusterRequests(Clusters, OnRainDataEachRequest, OnRainFinishAllRequest, MapDatas);
        LastGridRequestCount = _rainRequests.RequestCount;
        _rainRequests.Send();
    }

    public void OnRainDataEachRequest(RainDataParam param, RainDataStatus status, OmbrelixResponse<byte[]>? response)
    {
        if (status == RainDataStatus.SUCCESS && response?.ResponseData is { } grid && !FitsModel(grid.LongLength))
        {
            Log.Warning($"grid refused: GET {response.RequestURL}: the rain model would hold more than {RainModelBudget} bytes");
            PAWRConnector.LastFailure = ConnectionFailure.ServerError;
            status = RainDataStatus.ERROR;
        }
        if (status == RainDataStatus.ERROR) _cycleFailures++;
        if (param.ClusterID is not { } cluster || string.IsNullOrEmpty(param.TargetTime)) return;
        // Grid replies for a cluster whose region failed after it had data are dropped: its data stays as it was.
        if (RegionDatas?.GetRegionStatus(cluster) == RainDataStatus.OLD) return;
        Clusters.AddRain(cluster, status, param.TargetTime, status == RainDataStatus.SUCCESS ? response?.ResponseData : null);
    }

    /// <summary>Grid payload the model holds at most (<see cref="ReplyLimits.MaxRainModelBytes"/>; tests set less).</summary>
    public long RainModelBudget = ReplyLimits.MaxRainModelBytes;

    /// <summary>Whether a grid of <paramref name="bytes"/> more keeps the model within <see cref="RainModelBudget"/>.</summary>
    private bool FitsModel(long bytes)
    {
        var held = 0L;
        foreach (var rain in Clusters.RainDatas.Values) held += rain.PayloadBytes;
        return held + bytes <= RainModelBudget;
    }

    public void OnRainFinishAllRequest()
    {
        Slider?.SetControlsUsable(true);
        if ((IsRadarSwitchPanelClosed?.Invoke() ?? true) && !_isRadarSwitchOpen)
        {
            RadarSwitchingAnimation?.Invoke(RADAR_SWITCHING_OPEN);
            _isRadarSwitchOpen = true;
        }
        var reference = GetReferenceDatetime();
        var timeline = GetDatetimesFollowNumbRadar();
        ChangeRainStatusWhenOldRegionData(reference);
        ChanegRainStatusWhenDelayRegionData();
        KeepRainDataWhenNextUpdateFail(timeline);
        if (RegionDatas is not null) cloudScript?.UpdateErrorRegions(RegionDatas);
        PAWRMapInfo.GetRegionInfos(RegionDatas, Clusters);
        LoadDataRadarSwitching?.Invoke();
        if (Slider is not null)
        {
            Slider.FollowRainSource(_currentRainSource ??= CurrentRainSource);
            Slider.Reset();
            Slider.Init(reference, timeline);
        }
        SliderState.StartReloadData = false;
        CompleteLoading();
        SuperviseOutcome();
        if (!IsPC) UpdateWeatherSP(CurrentUserData.clusterId ?? "");
        UpdateCompleted?.Invoke();
    }

    /// <summary>
    /// An update with failed requests is kept for Retry and offered through the retry popup, also when it ran in
    /// the background; an update without one clears what an earlier failed update left (its popup closes).
    /// </summary>
    private void SuperviseOutcome()
    {
        LastFailureCount = _cycleFailures;
        if (_cycleCancelled) return;
        var api = ApiManager.Intance;
        if (_cycleFailures > 0)
        {
            Log.Warning($"The rain update ended with {_cycleFailures} failed requests; Retry sends it again");
            PAWRConnector.HttpOK = false;
            api?.ReportFailure(_updateCall);
            return;
        }
        ApiManager.Done(ApiManager.API_TYPE.REGION_DATAS, _updateCall);
        api?.Resolved(_updateCall);
    }

    /// <summary>The end of an update or of a slider step: planes reposition, memory is released, flags rise.</summary>
    public void CompleteLoading() => CompleteLoading(sliderStep: false);

    /// <summary>
    /// As <see cref="CompleteLoading()"/>. After an update a full collection runs in the background, so that the
    /// grids the update replaced go soon without the frame waiting for the whole heap to be walked; a slider step
    /// (five times a second during playback) allocates nothing that needs one and forces none.
    /// </summary>
    private void CompleteLoading(bool sliderStep)
    {
        if (TileMap.instance is not { IsAlive: true } map) return;
        map.Redraw();
        if (!sliderStep) GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        PAWRConnector.HttpOK = true;
        ApiManager.Done(ApiManager.API_TYPE.RAIN_API_AND_DATA);
        ApiManager.Done(ApiManager.API_TYPE.UPDATE);
        LoadingBehaviour.Instance?.HideLoading(false);
        SwitchIndicator(false);
    }

    private void SwitchIndicator(bool show)
    {
        if (_isSmallIndicator)
        {
            Slider?.ShowSmallIndicator(show);
            return;
        }
        if (show) LoadingBehaviour.Instance?.ShowLoading();
        else LoadingBehaviour.Instance?.HideLoading(true);
    }

    // ---- the timeline ----

    /// <summary>Desktop: the latest observation over all clusters. Phone: the current radar's cluster's observation.</summary>
    public string GetReferenceDatetime()
    {
        if (IsPC) return Clusters.GetLatestObservationTime();
        return Clusters.GetRain(CurrentCluster())?.ReferenceDateTime ?? "";
    }

    /// <summary>
    /// The slider's timeline: none without data; on the desktop with two or more clusters 91 one-minute steps from
    /// 60 minutes before to 30 minutes after the latest observation (its seconds kept); otherwise the current
    /// cluster's own times.
    /// </summary>
    public string[]? GetDatetimesFollowNumbRadar()
    {
        if (RegionDatas is null || RegionDatas.IsNoData) return null;
        if (IsPC && Clusters.Count >= 2)
        {
            return CommonTimeline(Clusters.GetLatestObservationTime());
        }
        return Clusters.GetRain(CurrentCluster())?.DateTimes;
    }

    /// <summary>
    /// The desktop's common timeline around a latest observation; null when there is none yet, or when it is a
    /// time the timeline's steps would carry out of the calendar (region replies with such times are refused).
    /// </summary>
    public static string[]? CommonTimeline(string? latestObservation)
    {
        // No cluster has an observation time yet: there is no common timeline to build.
        if (!RainTime.TryParse(latestObservation, out var reference) || reference == DateTime.MinValue) return null;
        if (reference < RainTime.FirstUsable || reference > RainTime.LastUsable) return null;
        var times = new string[TimelineMinutesBefore + TimelineMinutesAfter + 1];
        for (var i = 0; i < times.Length; i++) times[i] = RainTime.Format(reference.AddMinutes(i - TimelineMinutesBefore));
        return times;
    }

    /// <summary>
    /// The cluster shown on the current radar's own timeline: phone, the session's radar; desktop, the radar the
    /// map looks at; else the only cluster there is.
    /// </summary>
    private string? CurrentCluster()
    {
        var radar = IsPC ? PAWRMapInfo.CurrentRadarID : CurrentUserData.radarId;
        var cluster = PAWRMapInfo.GetCluster(radar);
        if (!IsPC) cluster ??= CurrentUserData.clusterId;
        if (cluster is null && Clusters.Count == 1) cluster = Clusters.RainDatas.Keys.First();
        return cluster;
    }

    // ---- the rules ----

    public void ChangeRainStatusWhenOldRegionData(string reference)
    {
        if (RegionDatas is null) return;
        foreach (var (cluster, status) in RegionDatas.Regions)
        {
            if (status != RainDataStatus.OLD) continue;
            Clusters.GetRain(cluster)?.ChangeStatusIsOld(reference);
            cloudScript?.ChangeScreeningStatus(cluster, RainDataStatus.OLD);
            cloudScript?.ChangeRainStatus(cluster, RainDataStatus.OLD);
        }
    }

    /// <summary>The delay rule: a cluster one of whose radars is more than 2 × interval + 2 minutes behind becomes PASSED.</summary>
    public void ChanegRainStatusWhenDelayRegionData()
    {
        if (RegionDatas is null) return;
        _timeNow = Time.UtcNow;
        foreach (var (cluster, rain) in Clusters.RainDatas)
        {
            if (rain.ReferenceDateTime.Length == 0 || RegionDatas.GetRegionStatus(cluster) != RainDataStatus.SUCCESS) continue;
            if (!RainTime.TryParse(rain.ReferenceDateTime, out var reference)) continue;
            var elapsed = RainTime.CalculateIntervalTime(reference, _timeNow) / 60;
            if (RegionDatas.GetRadarsData(cluster).Any(r => elapsed > 2L * r.observationInterval + 2))
                RegionDatas.SetRegionStatus(cluster, RainDataStatus.PASSED);
        }
    }

    /// <summary>
    /// Desktop: a cluster whose region failed keeps its grids, its slots re-aligned to the common timeline, so
    /// that the next failure does not lose them.
    /// </summary>
    public void KeepRainDataWhenNextUpdateFail(string[]? datetimes)
    {
        if (!IsPC || RegionDatas is null || RegionDatas.IsNoData || Clusters.Count < 2 || datetimes is not { Length: > 0 }) return;
        foreach (var (cluster, status) in RegionDatas.Regions.ToArray())
        {
            if (status != RainDataStatus.OLD || Clusters.GetRain(cluster) is not { } r) continue;
            if (r.DateTimes is not { Length: >= 2 } own) continue;
            var start = r.RainDataDict.ContainsKey(datetimes[0]) ? datetimes[0] : own[0];
            var step = RainTime.CalculateIntervalTime(own[0], own[1]) / 60;
            if (step <= 0 || !RainTime.TryParse(start, out var first)) continue;
            var n = r.RainDataDict.Count;
            var list = new string[n];
            for (var i = 0; i < n; i++) list[i] = RainTime.Format(first.AddMinutes(i * step));
            Clusters.Init(cluster, RainDataStatus.NOTFOUND, r.ReferenceDateTime, list);
        }
    }

    // ---- drawing a time ----

    /// <summary>The cluster's slot right after <paramref name="time"/> (right before it when <paramref name="backward"/>).</summary>
    private static string? Neighbour(RainData rain, string time, bool backward)
    {
        string? next = null;
        foreach (var t in rain.RainDataDict.Keys)
        {
            var c = RainTime.Compare(t, time);
            if (backward ? c >= 0 : c <= 0) continue;
            if (next is null || (backward ? RainTime.Compare(t, next) > 0 : RainTime.Compare(t, next) < 0)) next = t;
        }
        return next;
    }

    /// <summary>Draws every cluster at the given time (the slider's entry point), then completes loading.</summary>
    public void UpdateWeather(string sliderDateTime)
    {
        UpdateRainScreening(sliderDateTime);
        CompleteLoading(sliderStep: true);
    }

    public void UpdateRainScreening(string datetime)
    {
        var pairs = FindAllDataWithTime(datetime);
        _clusterError.Clear();
        foreach (var pair in pairs)
        {
            var status = Clusters.GetRainDataStatus(pair.ClusterID, pair.Datetime);
            var grid = Clusters.GetRain(pair.ClusterID)?.GetPayload(pair.Datetime);
            var map = MapDatas.GetMapInfo(pair.ClusterID);
            if (cloudScript is { } area)
            {
                area.SetRainArea(pair.ClusterID, map, status, grid, pair.Datetime);
                area.SetSreeningArea(pair.ClusterID, map, ScreeningDatas.GetScreening(pair.ClusterID));
                area.ChangeScreeningStatus(pair.ClusterID, status);
                area.ChangeRainStatus(pair.ClusterID, status);
                area.ChangeMessageGrayOut(pair.ClusterID, status);
            }
            if (status is not (RainDataStatus.SUCCESS or RainDataStatus.PREDICTION or RainDataStatus.OLD)) _clusterError.Add(pair.ClusterID);
        }
        cloudScript?.UpdateErrorRainDatetimes(_clusterError);
        PrepareFollowingSlots(pairs, datetime);
    }

    private string? _lastDrawnTime;

    /// <summary>
    /// Asks for each drawn cluster's following slot (later, or earlier after a step back) to be decoded ahead,
    /// so that the next step or playback frame only swaps buffers.
    /// </summary>
    private void PrepareFollowingSlots(List<ClusterInfo> pairs, string datetime)
    {
        var backward = _lastDrawnTime is { } last && RainTime.Compare(datetime, last) < 0;
        _lastDrawnTime = datetime;
        if (cloudScript is not { } area) return;
        foreach (var pair in pairs)
        {
            if (Clusters.GetRain(pair.ClusterID) is not { } rain) continue;
            // At an end of the timeline the only step left is the other way.
            var next = Neighbour(rain, pair.Datetime, backward) ?? Neighbour(rain, pair.Datetime, !backward);
            if (next is null || rain.GetStatus(next) is not (RainDataStatus.SUCCESS or RainDataStatus.PREDICTION or RainDataStatus.OLD)) continue;
            area.PrepareRainArea(pair.ClusterID, MapDatas.GetMapInfo(pair.ClusterID), rain.GetPayload(next), next);
        }
    }

    public List<ClusterInfo> FindAllDataWithTime(string datetime)
    {
        if (IsPC) return FindAllDataWithTimePC(datetime);
        return CurrentCluster() is { } cluster ? [new ClusterInfo(cluster, datetime)] : [];
    }

    /// <summary>
    /// Per cluster, in map order: the slot of that exact time, else the nearest earlier slot among all but the
    /// last of its times (first examined wins a tie); no pair when there is none.
    /// </summary>
    public List<ClusterInfo> FindAllDataWithTimePC(string datetime)
    {
        var pairs = new List<ClusterInfo>();
        var target = RainTime.TryParse(datetime, out var t) ? t : (DateTime?)null;
        foreach (var (cluster, rain) in Clusters.RainDatas)
        {
            if (rain.RainDataDict.ContainsKey(datetime))
            {
                pairs.Add(new ClusterInfo(cluster, datetime));
                continue;
            }
            if (target is null) continue;
            string? best = null;
            var bestDistance = long.MaxValue;
            for (var i = 0; i < rain.RainDataDict.Count - 1; i++)
            {
                var entry = rain.GetTimeAt(i);
                if (RainTime.Compare(entry, datetime) >= 0 || !RainTime.TryParse(entry, out var e)) continue;
                var distance = RainTime.CalculateIntervalTime(e, target.Value);
                if (distance >= bestDistance) continue;
                bestDistance = distance;
                best = entry;
            }
            if (best is not null) pairs.Add(new ClusterInfo(cluster, best));
        }
        return pairs;
    }

    /// <summary>The end of a phone update: only the given cluster is shown, at its reference time.</summary>
    public void UpdateWeatherSP(string clusterId)
    {
        if (!IsPC) FireEvent(EventBusType.END_RELOADING);
        ResetRadarStatus(clusterId);
        var rain = Clusters.GetRain(clusterId);
        if (rain is null || rain.ReferenceDateTime.Length == 0) return;
        UpdateRainScreening(rain.ReferenceDateTime);
        cloudScript?.DrawRadarRadiusError();
    }

    public void ResetRadarStatus(string ignoreCluster)
    {
        _clusterError.Clear();
        if (RegionDatas is null || cloudScript is not { } area) return;
        foreach (var cluster in RegionDatas.Regions.Keys)
        {
            if (cluster == ignoreCluster) continue;
            area.ChangeScreeningStatus(cluster, RainDataStatus.NOTFOUND);
            area.ChangeRainStatus(cluster, RainDataStatus.NOTFOUND);
            area.ChangeMessageGrayOut(cluster, RainDataStatus.SUCCESS);
        }
        area.UpdateErrorRainDatetimes(new List<string>());
        area.UpdateErrorRegions(RegionDatas);
    }

    /// <summary>The cancel path aborted the open requests: an update that had not completed gives up its busy state.</summary>
    public void CheckCancelUpdate()
    {
        _cycleCancelled = true;
        if (ApiManager.ApiStatus[ApiManager.API_TYPE.UPDATE]) return;
        SwitchIndicator(false);
        Slider?.SetControlsUsable(true);
        SliderState.StartReloadData = false;
    }

    /// <summary>Logout: clears every model container.</summary>
    public void ClearData()
    {
        Clusters.Clear();
        MapDatas.Clear();
        ScreeningDatas.Clear();
        RegionDatas?.Clear();
    }

    private static void FireEvent(EventBusType type) => EventBus.Instance.FireEvent(type);
}
