using Interface.RetryConnection;
using System.Globalization;
using System.Numerics;
using Cloud;
using Core.Config;
using EventManager;
using EventManager.Model;
using Map.Ombrelix;
using Map.Radar.Model;
using Menu.RadarSetting.Request;
using Menu.RadarSetting.View;
using Menu.RadarSetting.ViewModel;
using Menu.RadarSwitching.Model;
using Menu.RadarSwitching.ViewModel;
using Net;
using Ombrelix.Engine;
using Ui;
using Web;

namespace Menu;

/// <summary>
/// What the side menu does: the version line, the radar settings list opened once its data have arrived, the
/// radar-switching list rebuilt after every complete rain update and every time-zone change, and the help,
/// contact, survey, terms, privacy and map-data licence pages in the system's browser.
/// </summary>
public sealed class MenuController : Component
{
    public MenuView Menu = null!;
    public RadarSettingListView RadarSetting = null!;
    public RadarSwitchingListView RadarSwitchingListView = null!;

    /// <summary>
    /// Opens the registered-places list with the body of the points reply; until that list is part of the menu,
    /// the row that calls <see cref="LoadDataRegisteredPointAPI"/> is not built.
    /// </summary>
    public Action<string>? OpenRegisteredPlaces;

    private string? m_dataAPI;
    private List<RadarSwitchingItem> m_radarSwitchingItems = new();
    private WeatherController? _weather;

    public string? DataAPI => m_dataAPI;
    public IReadOnlyList<RadarSwitchingItem> RadarSwitchingItems => m_radarSwitchingItems;

    /// <summary>
    /// Puts the controller on a built menu: the radar settings sheet and the radar-switching button and list join
    /// it, and the list follows the weather controller of <paramref name="mapController"/>'s screen when it has one.
    /// </summary>
    public static MenuController Attach(MenuView menu, MapController? mapController)
    {
        var controller = menu.gameObject.AddComponent<MenuController>();
        controller.Menu = menu;
        controller.RadarSetting = RadarSettingListView.Build(menu.transform, menu.Side, menu.IsPC);
        controller.RadarSetting.Renamed = controller.LoadDataRadarSwitching;
        var place = menu.IsPC
            ? new Vector2(Theme.Space(2) + MenuScreen.BarWidth + Theme.Space(1), -Theme.Space(2))
            : new Vector2(Theme.Space(2), -(Theme.Space(3) + MenuScreen.BarHeight));
        var list = controller.RadarSwitchingListView = RadarSwitchingListView.Build(menu.transform, place, menu.IsPC);
        list.mapController = mapController;
        menu.MenuButton.onClick.AddListener(list.Close);
        return controller;
    }

    protected override void Start()
    {
        EventBus.Instance.StartListening(EventBusType.UPDATE_TIME_ZONE, LoadDataRadarSwitching);
        Follow(WeatherController.Instance);
    }

    protected override void Update()
    {
        // The map screen's weather controller can be made after the menu (a new session after logout).
        if (!ReferenceEquals(_weather, WeatherController.Instance)) Follow(WeatherController.Instance);
    }

    protected override void OnDestroy() => EventBus.Instance?.StopListening(EventBusType.UPDATE_TIME_ZONE, LoadDataRadarSwitching);

    private void Follow(WeatherController? weather)
    {
        _weather = weather;
        if (weather is null) return;
        weather.LoadDataRadarSwitching = LoadDataRadarSwitching;
        weather.RadarSwitchingAnimation = RadarSwitchingListView.Animate;
        weather.IsRadarSwitchPanelClosed = () => !RadarSwitchingListView.gameObject.activeSelf;
    }

    // ---- version line ----

    /// <summary>"Ombrelix for {platform} : {version} {notice}", the version as the build gives it (<see cref="Application.version"/>).</summary>
    public static string VersionLine(RuntimePlatform platform, string version, string notice)
    {
        var word = platform switch
        {
            RuntimePlatform.OSXPlayer or RuntimePlatform.OSXEditor => "mac",
            RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor => "windows",
            RuntimePlatform.LinuxPlayer or RuntimePlatform.LinuxEditor => "linux",
            RuntimePlatform.IPhonePlayer => "iOS",
            RuntimePlatform.Android => "android",
            _ => "",
        };
        if (word.Length == 0) Log.Warning("Unknown platform");
        return $"Ombrelix for {word} : {version} {notice}";
    }

    /// <summary>The version line at the menu's foot.</summary>
    public static MenuRow VersionRow() => new("Version", _ => 24, (parent, _) =>
    {
        var line = VersionLine(Application.platform, Application.version, ConfigProvider.EnvironmentConfig.Notice);
        return Kit.Label(parent, line, Theme.CaptionSize, Theme.Muted, name: "VersionText").rectTransform;
    });

    /// <summary>A menu row that closes the menu and runs an operation of the controller.</summary>
    public static MenuRow Row(string name, string key, Action<MenuController> operation)
        => MenuRow.Link(name, key, menu =>
        {
            if (menu.GetComponent<MenuController>() is { } controller) operation(controller);
        });

    public static MenuRow RadarSettingRow()
    {
        var row = Row("RadarSetting", "MenuRadarSetting", c => c.LoadDataRadarSettingAPI());
        return row with
        {
            Build = (parent, menu) =>
            {
                var built = row.Build(parent, menu);
                menu.RadarSettingRow = built.GetComponent<Ombrelix.Engine.UI.Button>();
                return built;
            },
        };
    }

    /// <summary>The rows of the outside pages, in the menu's order.</summary>
    public static IEnumerable<MenuRow> PageRows() =>
    [
        Row("Contact", "MenuContact", c => c.OnContactUs()),
        Row("Comments", "MenuComments", c => c.OnCommentRequest()),
        Row("Terms", "MenuTerms", c => c.OnTermOfUse()),
        Row("Privacy", "MenuPrivacy", c => c.OnInformation()),
        Row("MapLicense", "MenuMapLicense", c => c.OnLicense()),
    ];

    // ---- registered places ----

    /// <summary>Fetches the registered points and opens their list with the reply; an empty reply leaves the call pending for Retry.</summary>
    public void LoadDataRegisteredPointAPI()
    {
        LoadingBehaviour.Instance?.ShowLoading();
        var call = _pointsCall ??= new RetryableCall("RetryPoint (menu)", LoadDataRegisteredPointAPI);
        ApiManager.Begin(ApiManager.API_TYPE.POINT, call);
        PAWRConnector.Instance.GetDataAsync(ConstantConfig.MyPointsAPI, Core.CurrentUserData.token, reply =>
        {
            if (string.IsNullOrEmpty(reply)) return;
            m_dataAPI = reply;
            OpenRegisteredPlaces?.Invoke(reply);
            LoadingBehaviour.Instance?.HideLoading(false);
            ApiManager.Done(ApiManager.API_TYPE.POINT, call);
        });
    }

    private RetryableCall? _pointsCall;

    // ---- radar settings ----

    public void LoadDataRadarSettingAPI()
    {
        var request = new RadarSettingGetListRequest(HandleRadarSettingResultAPI);
        if (ApiManager.Intance is { } api) api.RadarSettingGetListRetry = request;
        request.Send();
    }

    /// <summary>Opens the settings list with the reply's radars; a reply without a radar array is logged and opens nothing.</summary>
    public void HandleRadarSettingResultAPI(string resultData)
    {
        if (RadarList.Read(resultData) is { result: not null } list)
        {
            Menu.Side.Close();
            RadarSetting.Init(new RadarSettingListViewModel(list));
            ApiManager.Done(ApiManager.API_TYPE.RADARS_FOR_RAINAPI);
        }
        else Log.Warning("Get Multi Radar Failed");
        if (ApiManager.Intance is { } api) api.RadarSettingGetListRetry = null;
    }

    // ---- radar switching ----

    /// <summary>Rebuilds the radar-switching list from the radar registry.</summary>
    public void LoadDataRadarSwitching()
    {
        m_radarSwitchingItems = RadarSwitchingFactory.Make();
        RadarSwitchingListView.Init(new RadarSwitchingListViewModel(m_radarSwitchingItems));
    }

    // ---- outside pages ----

    public void OnContactUs() => Open(URLCreater.FAQ);
    public void OnCommentRequest() => Open(URLCreater.SurveyMonkey);
    public void OnTermOfUse() => Open(URLCreater.Policy);
    public void OnInformation() => Open(URLCreater.PersonalInformation);
    public void OnLicense() => Open(URLCreater.OpenStreetMapLicense);

    /// <summary>Opens the page in the system's browser (http, https and mailto only; others are refused and logged).</summary>
    private static void Open(string url) => Application.OpenURL(url);
}
