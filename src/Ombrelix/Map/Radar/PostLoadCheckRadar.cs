using System.Numerics;
using Cloud;
using Core;
using Core.Config;
using Display;
using Map.Radar;
using Map.Radar.Model;
using Map.Registration;
using Net;
using Ombrelix.Engine;
using Ombrelix.Maps;

namespace Map.Ombrelix;

/// <summary>
/// The radar side of a refresh cycle. <see cref="NeedUpdate"/> requests one; the next frame fetches the radar
/// list when no radar is known yet (first time, after logout) and otherwise runs the health check, which hands
/// the whole list to the weather controller. The list reply fills the radar registry, places the radar markers,
/// chooses and stores the current radar and builds the coverage overlay.
/// </summary>
public sealed class PostLoadCheckRadar : Component
{
    public const float HealthCheckDelaySeconds = 0.2f;
    public const int StartZoom = 10;

    public static PostLoadCheckRadar? Instance { get => global::Core.ClientSession.Current.Instances.Get<PostLoadCheckRadar>(); private set => global::Core.ClientSession.Current.Instances.Set(value); }

    /// <summary>A refresh cycle is requested.</summary>
    public static bool NeedUpdate { get => Core.ClientSession.Current.Hand.NeedUpdate; set => Core.ClientSession.Current.Hand.NeedUpdate = value; }

    public WeatherController? weatherController;
    public TileMap? map;
    public MapController? mapController;
    public RegisteredPinManager? pinManager;

    /// <summary>Draws the drawn radars' coverage; shown once the health check has passed.</summary>
    public CoverageOverlay? radarRadiusBorder;

    public Func<bool> IsPC = () => LayoutMode.IsDesktop;

    public RadarList? m_radarList;
    private RadarItem[] m_radarItems = [];
    private float[] m_radarRadiusArray = [];
    private bool _radarListInFlight;

    public RadarItem[] RadarItems => m_radarItems;

    public float[] RadarRadiusArray => m_radarRadiusArray;

    /// <summary>Raised when a radar-list reply has been handled (markers placed, current radar chosen).</summary>
    public event Action? RadarListHandled;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        if (map is not null) map.zoom = StartZoom;
        NeedUpdate = true;
    }

    protected override void Update()
    {
        if (!NeedUpdate) return;
        // The registry may know radar positions from elsewhere (the map's search fills them): without a list of
        // its own the loader still fetches one, or no update would ever get its radars.
        if (PAWRMapInfo.RegionByPos.Count == 0 || m_radarList is null)
        {
            GetRadar();
            return;
        }
        if (!ApiManager.ApiStatus[ApiManager.API_TYPE.POINT]) pinManager?.GetMyListPoint(null);
        CancelInvoke(nameof(CheckRadarsHealth));
        Invoke(nameof(CheckRadarsHealth), HealthCheckDelaySeconds);
        NeedUpdate = false;
    }

    /// <summary>The radar-list load as a call that Retry sends again.</summary>
    private Interface.RetryConnection.RetryableCall RadarListCall => _radarListCall ??= new("GetRadar (radar list)", GetRadar);

    private Interface.RetryConnection.RetryableCall? _radarListCall;

    /// <summary>Fetches the user's radar list (one request at a time).</summary>
    public void GetRadar()
    {
        NeedUpdate = false;
        PAWRConnector.HttpOK = true;
        LoadingBehaviour.Instance?.ShowLoading();
        ApiManager.Begin(ApiManager.API_TYPE.RADARS_FOR_RAINAPI, RadarListCall);
        if (_radarListInFlight) return;
        _radarListInFlight = true;
        var request = new OmbrelixRequest(ConstantConfig.MyRadarsAPI, "GET", CurrentUserData.token, r => OnPostLoadCheckRadar(r.ResponseData));
        request.Ended += () => _radarListInFlight = false;
        request.Send();
    }

    public void OnPostLoadCheckRadar(string? response)
    {
        if (RadarList.Read(response) is not { } list)
        {
            // An unusable list is a failed call: it stays pending and the retry popup offers it again; the
            // radars shown and the stored radar stay as they were.
            Log.Warning("The radar list could not be used");
            PAWRConnector.LastFailure = ConnectionFailure.ServerError;
            PAWRConnector.HttpOK = false;
            return;
        }
        m_radarList = list;
        var all = list.result ?? [];
        if (all.Length == 0)
        {
            CheckRadarsHealth();
            PAWRConnector.HttpOK = true;
            ApiManager.Done(ApiManager.API_TYPE.RADARS_FOR_RAINAPI);
            LoadingBehaviour.Instance?.HideLoading(true);
            RadarListHandled?.Invoke();
            return;
        }
        PAWRMapInfo.RegionByPos.Clear();
        PAWRMapInfo.RegionByCluster.Clear();
        map?.markers.RemoveAll();
        foreach (var radar in all) PAWRMapInfo.Register(radar);

        m_radarItems = GetRadarItems(m_radarList);
        m_radarRadiusArray = new float[all.Length];
        for (var i = 0; i < m_radarItems.Length; i++)
        {
            pinManager?.InstantiateRadarMarker(m_radarItems[i].lat, m_radarItems[i].lon);
            m_radarRadiusArray[i] = m_radarItems[i].radius;
        }

        if (mapController is not { isSearch: true }) ShowChosenRadar();
        if (!ApiManager.ApiStatus[ApiManager.API_TYPE.POINT]) pinManager?.GetMyListPoint(null);
        // The overlay follows the map by itself; it measures each radar's range due east on the ground.
        radarRadiusBorder?.Show(m_radarItems.Select(r => (new OmbrelixPos(PAWRMapInfo.GetLatitudeByRadar(r.radarId), PAWRMapInfo.GetLongitudeByRadar(r.radarId)), (float)r.radius)).ToArray());
        CheckRadarsHealth();
        ApiManager.Done(ApiManager.API_TYPE.RADARS_FOR_RAINAPI);
        ApiManager.Done(ApiManager.API_TYPE.RADAR);
        RadarListHandled?.Invoke();
    }

    /// <summary>
    /// The stored radar when the list still has it (among the drawn radars); otherwise the first drawn radar,
    /// which becomes the stored radar and cluster. The map then centres on it.
    /// </summary>
    private void ShowChosenRadar()
    {
        var stored = CurrentUserData.radarId is { Length: > 0 } id && CurrentUserData.clusterId is { Length: > 0 }
            ? m_radarItems.FirstOrDefault(r => r.radarId == id)
            : null;
        var chosen = stored ?? m_radarItems.FirstOrDefault();
        if (chosen is null) return;
        if (stored is null)
        {
            CurrentUserData.radarId = chosen.radarId;
            CurrentUserData.clusterId = chosen.clusterId;
            UserDataUtils.SaveData();
        }
        if (mapController is not null) mapController.SetCurrentLocation(new OmbrelixPos(chosen.lat, chosen.lon));
        else
        {
            PAWRMapInfo.CurrentRadarID = chosen.radarId ?? "";
            map?.SetPosition(chosen.lon, chosen.lat);
        }
    }

    /// <summary>
    /// The radars that are drawn: all on the desktop; on phones those of one cluster, the stored one when the list
    /// has it, else the first radar's, in list order.
    /// </summary>
    public RadarItem[] GetRadarItems(RadarList list)
    {
        var all = list.result ?? [];
        if (IsPC() || all.Length == 0) return all.ToArray();
        var cluster = CurrentUserData.clusterId is { Length: > 0 } stored && all.Any(r => r.clusterId == stored) ? stored : all[0].clusterId;
        return all.Where(r => r.clusterId == cluster).ToArray();
    }

    /// <summary>The health check: selects the current radar and starts the rain update with the whole list.</summary>
    public void CheckRadarsHealth() => CanConnectToRadars(OnRadarsHealthy);

    public void CanConnectToRadars(Action callback)
    {
        if (mapController is not null) mapController.IsConnect();
        var current = IsPC() ? ClosestToScreenCentre() : CurrentUserData.radarId ?? "";
        PAWRMapInfo.CurrentRadarID = current;
        callback();
    }

    private void OnRadarsHealthy()
    {
        radarRadiusBorder?.gameObject.SetActive(true);
        weatherController?.GetDataCurrentRegion(m_radarList?.result ?? []);
    }

    private string ClosestToScreenCentre()
    {
        if (map is null || !map.GetCoordsByScreen(new Vector2(Screen.width / 2f, Screen.height / 2f), out var lng, out var lat))
            return PAWRMapInfo.CurrentRadarID;
        return PAWRMapInfo.GetClosestRegion(lat, lng);
    }

    /// <summary>The radars the overlay draws from now on (a phone's radar switch: those of the new cluster).</summary>
    public void ShowRadars(RadarItem[] radars)
    {
        m_radarItems = radars;
        m_radarRadiusArray = radars.Select(r => (float)r.radius).ToArray();
        radarRadiusBorder?.Show(radars.Select(r => (new OmbrelixPos(r.lat, r.lon), (float)r.radius)).ToArray());
    }

    /// <summary>Logout: forgets the overlay's radars and the radius array.</summary>
    public static void Clear()
    {
        if (Instance is not { } loader) return;
        loader.m_radarRadiusArray = [];
        loader.radarRadiusBorder?.Show([]);
    }
}
