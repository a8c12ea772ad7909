using Core.Config;
using Map.Radar.Model;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Maps;

namespace Map.Ombrelix;

/// <summary>
/// The current-location button: starts the map's location service at once, tests on each use whether a position
/// can be had, shows the permission popup when it cannot and otherwise centres the map on the device. Its icon
/// lights up while the map still shows the position it jumped to.
/// </summary>
public sealed class CurrentLocation : BrightnessChanger
{
    public enum StatusLocationService { UnDefined = -1, Error = 0, Accepted = 1, Denied = 2 }

    public enum UserAction { Setting = 0, Cancel = 1 }

    public const string WindowsLocationSettings = "ms-settings:privacy-location";

    public static CurrentLocation? Instance { get => global::Core.ClientSession.Current.Instances.Get<CurrentLocation>(); private set => global::Core.ClientSession.Current.Instances.Set(value); }

    public GameObject? popupPermissonGO;
    public MapController? mapController;
    public StatusLocationService status = StatusLocationService.UnDefined;
    public bool IsAlreadyClicked;

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The first frame: the location service is asked for a position (on phones the permission is asked here).</summary>
    protected override void Start()
    {
        if (mapController is null) return;
        mapController.locationService ??= new LocationService();
        mapController.locationService.StartService();
    }

    /// <summary>The button.</summary>
    public void CheckLocationPermission()
    {
        UpdateStatusAccess();
        if (status != StatusLocationService.Accepted)
        {
            popupPermissonGO?.SetActive(true);
            return;
        }
        if (mapController?.locationService is { } service) service.requestCurrentLocation = true;
        ChangeLocation();
    }

    public void ChangeLocation()
    {
        mapController?.FindLocation();
        IsAlreadyClicked = true;
        OnClick();
    }

    /// <summary>
    /// Reachable and the map's location service running (or still starting, when the map waits for its first
    /// position): accepted; reachable but not running: denied; else an error.
    /// </summary>
    public void UpdateStatusAccess()
    {
        var service = mapController?.locationService;
        if (Application.internetReachability != NetworkReachability.NotReachable && service is not null)
            status = service.status is LocationServiceStatus.Running or LocationServiceStatus.Initializing
                ? StatusLocationService.Accepted
                : StatusLocationService.Denied;
        else status = StatusLocationService.Error;
    }

    public void GeolocationAccess(UserAction accessStatus)
    {
        if (accessStatus == UserAction.Setting) OpenSetting();
        else DoNothing();
    }

    /// <summary>
    /// The system's location settings where the platform has a page for them (Windows), else a toast that says where
    /// to turn location on; then the popup hides.
    /// </summary>
    public void OpenSetting()
    {
        if (OperatingSystem.IsWindows()) OpenSettingLocation();
        else Notification.View.NotificationController.Instance?.Show(Notification.Model.NotificationType.Toast, "LocationTurnOn");
        DoNothing();
    }

    public void OpenSettingLocation() => Application.OpenURL(WindowsLocationSettings);

    public void DoNothing() => popupPermissonGO?.SetActive(false);

    public override OmbrelixPos GetMarkerPosition()
    {
        var (lat, lon) = Const.CURRENT_LOCATION;
        return mapController?.onlineMap is { } map ? FromWorld(map.GetWorldPosition(lon, lat)) : new OmbrelixPos(lat, lon);
    }

    private static OmbrelixPos FromWorld(System.Numerics.Vector3 world) => new(world.X, world.Z);

    public override bool IsChange() => IsAlreadyClicked && base.IsChange();

    public void CheckAndUpdateUI() => UpdateIcon();
}
