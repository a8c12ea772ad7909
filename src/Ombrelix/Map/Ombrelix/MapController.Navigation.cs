/*
 * Moves the map to the device, a radar or searched coordinates, and keeps the chosen radar in
 * PAWRMapInfo.CurrentRadarID. FindLocation moves at once when the location service has a position;
 * otherwise it waits with two handlers, which OnDeviceLocation or OnLocationStatus removes again.
 * SetExactCurrentRegion fixes the target and fetches the radar list if none is held;
 * SetExactRegion then selects the nearest radar and passes the place to the PlaceSearchRequested
 * listener or moves the map itself. A Vector2 holds longitude in X and latitude in Y, whereas
 * Const.CURRENT_LOCATION and OmbrelixPos put latitude first.
 */
using System.Numerics;
using System.Text.Json;
using Core;
using Core.Config;
using Display;
using Map.Radar;
using Map.Registration;
using Map.Radar.Model;
using Net;
using Ombrelix.Engine;
using Ombrelix.Maps;
using PopupController.View;

namespace Map.Ombrelix;

public sealed partial class MapController
{
    /// <summary>
    /// A searched place is to be looked up and shown as a new place with a tag (x = longitude, y = latitude). The
    /// registered-points side answers with <see cref="GetResultSearch"/> and <see cref="HideSearchPanel"/>; with no
    /// listener the map moves there itself.
    /// </summary>
    public event Action<Vector2, string>? PlaceSearchRequested;


    public void FindLocation()
    {
        if (!IsConnect()) return;
        try
        {
            var service = locationService ??= new LocationService();
            // Both handlers come off before they may be added again, so pressing the button
            // repeatedly while a position is awaited leaves one subscription, not several.
            service.OnLocationChanged -= OnDeviceLocation;
            service.OnStatusChanged -= OnLocationStatus;
            if (service.hasPosition)
            {
                MoveToDevice(service);
                return;
            }
            // Subscribed before StartService, so a position or a failure reported while the
            // service starts is not missed.
            service.OnLocationChanged += OnDeviceLocation;
            service.OnStatusChanged += OnLocationStatus;
            service.requestCurrentLocation = true;
            service.StartService();
        }
        catch (Exception ex)
        {
            Log.Warning("Locating the device failed: " + ex.Message);
            ShowLocationError();
        }
    }

    /// <summary>
    /// Answers one request: both handlers are removed before the move, so later position changes do
    /// not pull the map away from where the user has panned.
    /// </summary>
    private void OnDeviceLocation()
    {
        if (locationService is not { } service) return;
        service.OnLocationChanged -= OnDeviceLocation;
        service.OnStatusChanged -= OnLocationStatus;
        MoveToDevice(service);
    }

    private void OnLocationStatus(LocationServiceStatus status)
    {
        // Statuses other than Failed leave the handlers on, and the wait for a first position goes
        // on.
        if (status != LocationServiceStatus.Failed || locationService is not { } service) return;
        service.OnLocationChanged -= OnDeviceLocation;
        service.OnStatusChanged -= OnLocationStatus;
        ShowLocationError();
    }

    /// <summary>Shows <see cref="locationError"/>; a timed notice starts its time again.</summary>
    private void ShowLocationError()
    {
        if (locationError is null) return;
        if (locationError.GetComponent<TimedNotice>() is { } notice) notice.Show();
        else locationError.SetActive(true);
    }

    private void MoveToDevice(LocationService service)
    {
        if (onlineMap is null) return;
        service.UpdateMapPosition(onlineMap);
        StoreCentre();
    }

    /// <summary>
    /// Reads the centre back from the map, so it must run after the move.
    /// CurrentLocation.GetMarkerPosition takes its target from this value.
    /// </summary>
    private void StoreCentre()
    {
        if (onlineMap is null) return;
        Const.CURRENT_LOCATION = ((float)onlineMap.latitude, (float)onlineMap.longitude);
    }

    public void GetResultSearch(double _lat, double _long)
    {
        // Resets the zoom before the position is set, and also turns the loading display on;
        // SetExactRegion turns it off when it is the caller.
        ResetCameraTransform();
        onlineMap?.SetPosition(_long, _lat);
        StoreCentre();
    }

    public void ResetCameraTransform()
    {
        PopupManager.Instance?.Close();
        LoadingBehaviour.Instance?.ShowLoading();
        if (onlineMap is not null) onlineMap.zoom = Const.DEFAULT_ZOOM;
        if (onlineMapController is not null) onlineMapController.allowCameraControl = false;
    }

    public void ResetPositionCompass()
    {
        if (onlineMapController is not null) onlineMapController.allowCameraControl = false;
    }

    /// <summary>
    /// Toggles between locked and free panning. InitNavigation leaves isControl true, so the first
    /// call afterwards takes user control away and the second gives it back.
    /// </summary>
    public void SetNavigation()
    {
        var control = onlineMapController;
        if (isControl)
        {
            if (control is not null) { control.allowTouchZoom = true; control.allowCameraControl = false; control.allowUserControl = false; }
        }
        else if (control is not null)
        {
            control.allowUserControl = true;
            control.allowCameraControl = false;
        }
        isControl = !isControl;
    }

    public void SetRegion(string radarId)
    {
        PopupManager.Instance?.Close();
        // The radar is selected even when its position is not in RegionByPos; the map then stays
        // where it is.
        PAWRMapInfo.CurrentRadarID = radarId;
        if (PAWRMapInfo.RegionByPos.TryGetValue(radarId, out var pos)) onlineMap?.SetPosition(pos.longitude, pos.latitude);
    }

    public void SetLastRegion(string index)
    {
        if (IsConnect()) SetRegion(index);
    }

    public void SetCurrentRegion()
    {
        Display.SliderController.showCurrentDatetime = false;
        if (!TryScreenCentre(out var centre)) return;
        if (PAWRMapInfo.GetClosestRegion(centre.Y, centre.X) is { Length: > 0 } id) SetRegion(id);
    }

    /// <summary>Called once the radar list is known: selects the radar nearest to the location and centres on it.</summary>
    public void SetCurrentLocation(OmbrelixPos currentLocation)
    {
        Const.CURRENT_LOCATION = (currentLocation.latitude, currentLocation.longitude);
        if (PAWRMapInfo.GetClosestRegion(currentLocation) is { Length: > 0 } id)
        {
            // Set here as well as in SetRegion, because SetLastRegion does nothing without a
            // connection and the selection would be lost.
            PAWRMapInfo.CurrentRadarID = id;
            SetLastRegion(id);
        }
        // Comes after SetLastRegion, which centres on the radar, so the map ends at the location
        // itself. It also covers the cases where no radar was found or the connection is down.
        onlineMap?.SetPosition(currentLocation.longitude, currentLocation.latitude);
        RegisteredPinManager.Instance?.ShowRegisteredPins();
    }

    public void SetExactCurrentRegion()
    {
        Vector2 coords;
        // A typed search takes precedence over the screen centre. The chosen coordinates go along
        // with the request below, so panning while the list loads does not change the target.
        if (isSearch) coords = new Vector2((float)SearchLon, (float)SearchLat);
        else if (!TryScreenCentre(out coords)) return;
        PAWRConnector.HttpOK = true;
        if (PAWRMapInfo.RegionByPos.Count > 0)
        {
            SetExactRegion(coords, PAWRMapInfo.GetClosestRegion(coords.Y, coords.X));
            return;
        }
        LoadingBehaviour.Instance?.ShowLoading();
        // Registered, so that Retry after a failure runs this again (RetryResearchPoint).
        ApiManager.Begin(ApiManager.API_TYPE.RESERTCH_POINT);
        PAWRConnector.Instance.GetDataAsync(ConstantConfig.MyRadarsAPI, CurrentUserData.token, reply => OnSearchRadarList(reply, coords));
    }

    /// <summary>What Retry runs for a failed exact-region call.</summary>
    public void RetryResearchPoint()
    {
        // The failed call is closed first, since SetExactCurrentRegion registers a new one if the
        // list still has to be fetched.
        ApiManager.Done(ApiManager.API_TYPE.RESERTCH_POINT);
        SetExactCurrentRegion();
    }

    private void OnSearchRadarList(string reply, Vector2 coords)
    {
        ApiManager.Done(ApiManager.API_TYPE.RESERTCH_POINT);
        try
        {
            if (string.IsNullOrEmpty(reply)) return;
            var list = ReadRadarList(reply);
            if (list?.result is null)
            {
                Log.Info("getRadar failed");
                return;
            }
            // Cleared only after the reply has been read, so an empty or unreadable reply keeps
            // the radars already known. Entries without an id are skipped, and for a repeated id
            // the last position counts.
            PAWRMapInfo.RegionByPos.Clear();
            foreach (var item in list.result)
            {
                if (item?.radarId is null) continue;
                var pos = new OmbrelixPos(item.lat, item.lon);
                PAWRMapInfo.RegionByPos[item.radarId] = pos;
                AddRadarMarker(pos);
            }
            SetExactRegion(coords, PAWRMapInfo.GetClosestRegion(coords.Y, coords.X));
        }
        finally
        {
            // Runs on the early returns and on an exception too, and so ends the loading display
            // that SetExactCurrentRegion started.
            LoadingBehaviour.Instance?.HideLoading(true);
        }
    }

    /// <summary>The radar-list reply of the search path; null when it is not one.</summary>
    internal static RadarList? ReadRadarList(string reply) =>
        RadarList.Read(reply);

    private void AddRadarMarker(OmbrelixPos pos)
    {
        if (RegisteredPinManager.Instance is { } pins)
        {
            pins.InstantiateRadarMarker(pos.latitude, pos.longitude);
            return;
        }
        // Without a pin manager the marker goes straight onto the map, with its position kept as
        // JSON in customData.
        if (onlineMap is null) return;
        var marker = onlineMap.markers.Add(pos.longitude, pos.latitude);
        marker.tags.Add("radar");
        marker.customData = JsonSerializer.Serialize(new { pos.latitude, pos.longitude });
    }

    public void SetExactRegion(Vector2 coords, string closestRadarID)
    {
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"coords : ({coords.X}, {coords.Y})"));
        LoadingBehaviour.Instance?.ShowLoading();
        // An empty id means no nearest radar was found, and the current selection is kept.
        PAWRMapInfo.CurrentRadarID = string.IsNullOrEmpty(closestRadarID) ? PAWRMapInfo.CurrentRadarID : closestRadarID;
        // Earlier search markers go before the new lookup, which is given the same tag.
        onlineMap?.markers.RemoveByTag("search");
        if (PlaceSearchRequested is { } lookUp) lookUp(coords, "search");
        else
        {
            GetResultSearch(coords.Y, coords.X);
            HideSearchPanel();
        }
        LoadingBehaviour.Instance?.HideLoading(true);
    }

    /// <summary>
    /// Not a pure test: when the network is unreachable it also shows the connection error, so
    /// callers can simply return.
    /// </summary>
    public bool IsConnect()
    {
        if (Application.internetReachability != NetworkReachability.NotReachable) return true;
        LoadingBehaviour.Instance?.ShowNetWorkErrorPU(ConnectionFailure.NoConnection);
        return false;
    }

    public void OnExplainRain()
    {
        if (HowToUseGO is null) return;
        // Activated before the rain page is requested; the controller is found even if it sits on
        // an inactive child.
        HowToUseGO.SetActive(true);
        HowToUseGO.GetComponentInChildren<Web.HowTo.HowToUseController>(includeInactive: true)?.OnExplainationRain();
    }

    /// <summary>
    /// False without a map or when the map gives no coordinates for the middle of the screen;
    /// lngLat is then zero and must not be used.
    /// </summary>
    private bool TryScreenCentre(out Vector2 lngLat)
    {
        lngLat = default;
        if (onlineMap is null || !onlineMap.GetCoordsByScreen(new Vector2(Screen.width / 2f, Screen.height / 2f), out var lng, out var lat)) return false;
        lngLat = new Vector2((float)lng, (float)lat);
        return true;
    }
}
