/*
 * Coordinates the steps from choosing a place to storing it, with state kept in flags and a marker
 * list. OnMapClick, a search or a retry leads to SearchDetailPlace; its reply enters
 * OnQueryComplete, which calls InstantiateMarker and fills the panel. RegisterCurrentMarker then
 * sends the point, and its callbacks clean up or hand the point to RegisteredPinManager. Update
 * runs the lookup time-out on both platforms and the long press on phones. InitRegistration has to
 * run before desktop clicks, searches and retries reach this code.
 */
using System.Globalization;
using System.Numerics;
using Core;
using Core.Config;
using EventManager;
using EventManager.Model;
using PopupController.Model;
using PopupController.View;
using System.Text.Json;
using Display;
using Map.Ombrelix;
using Map.Radar.Model;
using Map.Registration.Model;
using Map.Registration.Request;
using Net;
using Notification.Model;
using Notification.View;
using Ombrelix.Engine;
using Ombrelix.Maps;


namespace Map.Registration;

/// <summary>
/// Registration of places: a click (desktop) or a long press (phone) on the map, or a coordinate search, looks
/// the place up by reverse geocoding, drops a temporary marker and opens the registration panel; a confirmed name
/// posts the point, and the server's point code turns the marker into the point's pin.
/// </summary>
public sealed class RegisteredPointManager : Component
{
    /// <summary>
    /// Seconds a finger must stay down; at 60 frames a second that is about 36 frames of
    /// Time.deltaTime added up in TapCount.
    /// </summary>
    public const float LongTapThreshold = 0.6f;
    /// <summary>
    /// Greatest distance from BeginPos, in the units of the touch position. Going beyond it spoils
    /// the press until a new touch begins, even if the finger comes back.
    /// </summary>
    public const float LongTapLimitDistance = 250f;
    public const string SearchTag = "search";

    /// <summary>
    /// Held by the current client session rather than in a static field, so the value follows
    /// whichever session is current.
    /// </summary>
    public static RegisteredPointManager? Instance { get => global::Core.ClientSession.Current.Instances.Get<RegisteredPointManager>(); private set => global::Core.ClientSession.Current.Instances.Set(value); }

    public TileMap? map;
    public RegisteredPinManager? pins;
    public MapController? mapController;
    public bool isPC = true;

    public List<MapMarker> markers = new();
    /// <summary>
    /// Moves in step with the markers list: each add or removal here changes both. The newest
    /// marker is therefore at index - 1, and code that edits the list must adjust this too.
    /// </summary>
    public int index;
    public MapMarker? currentMarker;
    public string markerAddress = "";
    /// <summary>
    /// Longitude in X, latitude in Y, copied from mouseCoords when the marker is placed.
    /// Registration uses this copy, so a lookup started later does not move the point before its
    /// own marker exists.
    /// </summary>
    public Vector2 markerCoords;
    public Vector2 mouseCoords;
    public string pinTags = "";
    /// <summary>
    /// Decides what the next OnMapClick does: true starts a lookup, false removes the marker and
    /// closes the panel. Each call flips it, while failures and time-outs set it back to true so
    /// that the next tap looks up again.
    /// </summary>
    public bool isRequested = true;
    /// <summary>
    /// True from a tap's lookup until its marker is placed, fails or times out; OnMapClick starts
    /// no second lookup meanwhile.
    /// </summary>
    public bool isRegistering;
    /// <summary>
    /// Set once a name is confirmed. While true, OnMapClick skips its removal of currentMarker and
    /// leaves the choice to DestroyOtherMarkers, which keeps markers with custom data.
    /// </summary>
    public bool isRegistered;
    public bool isFindingAddress;
    public float findStartTime;
    public float findAddressTimeOut = 15f;
    /// <summary>
    /// Holds seconds, not a number of taps: the time the present touch has been held.
    /// </summary>
    public float TapCount;
    public Vector2 BeginPos;
    public Vector2 NowPos;
    public bool ValidTap;

    public RegistrationController? RegistrationPanel;
    public RegistrationConfirmController? ConfirmPanel;
    public GameObject? SmallIndicator;
    public Texture2D? emptyIcon;

    /// <summary>The lookup in flight, so that a late reply of an abandoned one is not taken.</summary>
    private GeocodingQuery? _query;

    protected override void Awake() => Instance = this;

    protected override void Start() => Invoke(nameof(InitRegistration), 0.02f);

    protected override void OnDestroy()
    {
        // Unsubscribing a handler that was never added does nothing, so this also holds on phones.
        if (map is not null) map.OnMapClick -= OnMapClick;
        // Cleared only while it still points here, so that destroying an old component does not
        // wipe the entry of its successor.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Once, after the main screens are shown: the marker list, the map's click on the desktop, the retry handlers.</summary>
    public void InitRegistration()
    {
        markers = new List<MapMarker>();
        index = 0;
        if (pins is not null) pins.HideRegistrationPanel = HideRegistrationPanel;
        if (mapController is not null)
        {
            // Removing before adding keeps a single subscription even if this method runs again;
            // otherwise one search would start two lookups. The subscriptions below follow the
            // same pattern.
            mapController.PlaceSearchRequested -= OnPlaceSearch;
            mapController.PlaceSearchRequested += OnPlaceSearch;
        }
        if (GetComponent<PostLoadCheckRadar>() is { } radars)
        {
            radars.RadarListHandled -= RestoreMarkers;
            radars.RadarListHandled += RestoreMarkers;
        }
        if (isPC && map is not null)
        {
            map.OnMapClick -= OnMapClick;
            map.OnMapClick += OnMapClick;
        }
        if (ApiManager.Intance is { } api)
        {
            // Retry repeats the lookup at the coordinates OnQueryComplete saved in MouseCoords,
            // not at the pointer's present position. The empty tag marks it as a tapped place.
            api.SetHandler(ApiManager.API_TYPE.TAPPOINT, () =>
            {
                ApiManager.Done(ApiManager.API_TYPE.TAPPOINT);
                SearchDetailPlace(api.MouseCoords.X, api.MouseCoords.Y, "");
            });
            if (mapController is not null) api.SetHandler(ApiManager.API_TYPE.RESERTCH_POINT, mapController.RetryResearchPoint);
            // Sends again under the name RegisterCurrentMarker saved; it has an effect only while
            // currentMarker is still set.
            api.SetHandler(ApiManager.API_TYPE.REGISTRATION_POINT, () => RegisterCurrentMarker(api.PointName ?? "", null));
        }
    }

    private void OnPlaceSearch(Vector2 lngLat, string tags) => SearchDetailPlace(lngLat.X, lngLat.Y, tags);

    protected override void Update()
    {
        // Comes before the early return, because desktop lookups must time out as well.
        CheckTimeOut();
        if (isPC || Input.touchCount != 1) return;
        var touch = Input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                // A press that begins on the interface must not reach the map beneath it, so it
                // stays invalid however long it is held.
                if (global::Ombrelix.Engine.UI.EventSystem.current.IsPointerOverUI(touch.position)
                    || global::Ombrelix.Engine.UI.EventSystem.current.PressWentToUiThisFrame)
                {
                    ValidTap = false;
                    return;
                }
                if (RegistrationPanel is { gameObject.activeSelf: true })
                {
                    // Closing the panel at touch-down and setting isRequested to true lets this
                    // same press, if held long enough, start a new lookup instead of being spent
                    // on closing.
                    HideRegistrationPanel();
                    isRequested = true;
                }
                ValidTap = true;
                BeginPos = touch.position;
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                TapCount += Time.deltaTime;
                NowPos = touch.position;
                if (Vector2.Distance(BeginPos, touch.position) > LongTapLimitDistance) ValidTap = false;
                break;
            default:
                // The touch ended or was cancelled, so the held time starts again from zero for
                // the next one.
                TapCount = 0;
                break;
        }
        if (TapCount >= LongTapThreshold && ValidTap)
        {
            // Cleared before the call so that a finger kept down fires once; only a new Began
            // phase makes the press valid again.
            ValidTap = false;
            OnMapClick();
            TapCount = 0;
        }
    }

    private void CheckTimeOut()
    {
        // With the default of 15 seconds, a lookup started at time 100 is given up in the first
        // frame at or after 115.
        if (!isFindingAddress || Time.time < findStartTime + findAddressTimeOut) return;
        Log.Info("TIME OUT");
        // Dropping the reference as well as cancelling makes the callbacks' identity check fail,
        // so a reply already on its way is ignored.
        _query?.Cancel();
        _query = null;
        SmallIndicator?.SetActive(false);
        isFindingAddress = false;
        // Both flags must be reset before the popup's first action calls OnMapClick, which
        // otherwise would close the panel or refuse to start a lookup.
        isRequested = true;
        isRegistering = false;
        LoadingBehaviour.Instance?.ShowLoading();
        PopupManager.Instance?.Show(PopupEnumStatus.PopupType.RetryConnection, () =>
        {
            PopupManager.Instance?.Close();
            OnMapClick();
        }, () =>
        {
            PopupManager.Instance?.Close();
            EventBus.Instance.FireEvent(EventBusType.FORCE_CLOSE_CONNECTION);
            SmallIndicator?.SetActive(false);
            LoadingBehaviour.Instance?.HideLoading(false);
            LoadingBehaviour.Instance?.ResetLoadingDisplayTime();
        }, true);
    }

    /// <summary>A tap or click on the map: starts a lookup, or closes the panel when one is open.</summary>
    public void OnMapClick()
    {
        if (isRequested)
        {
            if (!isRegistered && currentMarker is not null)
            {
                DestroyCurrentMarker();
                HideRegistrationPanelOnly();
            }
            // Clears leftover markers without custom data; those already sent for registration
            // stay.
            DestroyOtherMarkers();
            if (!isRegistering && PointerCoords(out var coords))
            {
                isRegistering = true;
                mouseCoords = coords;
                SearchDetailPlace(coords.X, coords.Y, "");
            }
        }
        else
        {
            DestroyCurrentMarker();
            HideRegistrationPanelOnly();
        }
        isRequested = !isRequested;
    }

    private bool PointerCoords(out Vector2 lngLat)
    {
        // Fails without a map or when the pointer has no map coordinate. The narrowing to float
        // limits precision: between 128 and 180 degrees of longitude, neighbouring values lie
        // about 0.000015 degrees apart.
        lngLat = default;
        if (map is null || !map.GetCoordsByScreen(global::Ombrelix.Maps.TileMapControl.PointerPosition, out var lng, out var lat)) return false;
        lngLat = new Vector2((float)lng, (float)lat);
        return true;
    }

    /// <summary>
    /// A new radar list clears every marker from the map; the markers placed here (a place being registered, a
    /// search result) go back on it, so that the panel's place does not vanish under the user.
    /// </summary>
    public void RestoreMarkers()
    {
        if (map is null) return;
        var restored = false;
        foreach (var marker in markers)
        {
            // Skips markers still on the map, so a marker is not added twice.
            if (map.markers.items.Contains(marker)) continue;
            map.markers.Add(marker);
            restored = true;
        }
        if (restored) map.Redraw();
    }

    /// <summary>Looks a place up: "" for a tapped place, "search" for a coordinate search result.</summary>
    public void SearchDetailPlace(float longitude, float latitude, string tags)
    {
        SmallIndicator?.SetActive(true);
        isFindingAddress = true;
        findStartTime = Time.time;
        pinTags = tags;
        mouseCoords = new Vector2(longitude, latitude);
        var query = OmbrelixGoogleGeocoding.Find(mouseCoords, CurrentUserData.language == Const.ENGLISH ? "en" : "ja");
        // Stored before the callbacks are attached, since each compares its own query with this
        // field. Starting another lookup replaces it, and the earlier one's reply is then dropped.
        _query = query;
        query.OnComplete += reply => { if (ReferenceEquals(_query, query)) OnQueryComplete(reply); };
        // A lookup that did not get through reads as a reply that cannot be read.
        query.OnFailed += error => { if (ReferenceEquals(_query, query)) OnQueryComplete(null, error); };
    }

    /// <summary>The lookup's reply; a reply after the time-out is dropped.</summary>
    public void OnQueryComplete(string? reply, string? transportError = null)
    {
        if (!isFindingAddress) return;
        isFindingAddress = false;
        _query = null;
        try
        {
            // Transport and parse errors are thrown so that they share the catch block below,
            // which resets the flags and registers the retry.
            if (transportError is not null) throw new InvalidDataException("The address lookup failed: " + transportError);
            var parsed = new ProcessingNameLocationXmlResponse(reply);
            if (parsed.error is not null) throw new InvalidDataException("The address reply cannot be read: " + parsed.error);
            // A readable reply without an address is not an error: the place is still marked, with
            // "-" as its address.
            var address = parsed.status && !string.IsNullOrEmpty(parsed.formatedAddress) ? parsed.formatedAddress : "-";
            var coordinate = RegisteredPoint.CoordinateText(mouseCoords.Y, mouseCoords.X);
            InstantiateMarker(mouseCoords, address);
            RegistrationPanel?.gameObject.SetActive(true);
            RegistrationPanel?.SetContent(address, coordinate);
            if (pinTags == SearchTag && mapController is not null)
            {
                mapController.GetResultSearch(mapController.SearchLat, mapController.SearchLon);
                mapController.HideSearchPanel();
                mapController.isChangedLocation = true;
            }
            LoadingBehaviour.Instance?.HideLoading(false);
        }
        catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException or FormatException)
        {
            Log.Error("Placing the looked-up place failed: " + ex);
            isRegistering = false;
            isRequested = true;
            // The kind of lookup selects the retry: a search is repeated by the map controller, a
            // tap from the coordinates saved here.
            if (pinTags == SearchTag) ApiManager.Begin(ApiManager.API_TYPE.RESERTCH_POINT);
            else
            {
                ApiManager.Begin(ApiManager.API_TYPE.TAPPOINT);
                if (ApiManager.Intance is { } api) api.MouseCoords = mouseCoords;
            }
            LoadingBehaviour.Instance?.ShowNetWorkErrorPU();
        }
        finally
        {
            SmallIndicator?.SetActive(false);
        }
    }

    private void InstantiateMarker(Vector2 lngLat, string address)
    {
        // Caught in OnQueryComplete, so a missing map ends like a failed lookup.
        if (map is null) throw new InvalidOperationException("There is no map to place the marker on.");
        // Takes the scale of the first marker on the map so that the new one matches its size; 1
        // when the map has none.
        var scale = map.markers.Count > 0 ? map.markers[0].scale : 1f;
        var marker = map.markers.Add(lngLat.X, lngLat.Y, emptyIcon, "");
        marker.tags.Add(pinTags);
        marker.scale = scale;
        markers.Add(marker);
        currentMarker = marker;
        map.Redraw();
        markerAddress = address;
        markerCoords = lngLat;
        index += 1;
        isRegistering = false;
    }

    /// <summary>Registers the current marker under <paramref name="name"/> (empty: the default name of the language).</summary>
    public void RegisterCurrentMarker(string name, RegisteredPointRequest? request)
    {
        // Saved before the marker check because the retry handler reads the name from here.
        if (ApiManager.Intance is { } api) api.PointName = name;
        if (currentMarker is null) return;
        var english = CurrentUserData.language == Const.ENGLISH;
        var pointName = string.IsNullOrEmpty(name) ? (english ? "Spot Name" : "登録地点") : name;
        // Custom data also protects the marker: DestroyOtherMarkers removes only those without it,
        // so a tap during the request leaves this one in place.
        currentMarker.customData = MarkerDetail(pointName, markerAddress, markerCoords);
        isRegistered = true;
        // Vector2 keeps longitude first, whereas the position type takes latitude first, hence Y
        // before X. The request below also receives index - 1, the newest marker's place in the
        // list: 0 when there is one marker.
        var point = new RegisteredPoint
        {
            clusterId = PAWRMapInfo.GetClosestCluster(new OmbrelixPos(markerCoords.Y, markerCoords.X)) ?? "",
            lat = markerCoords.Y,
            lon = markerCoords.X,
            address = markerAddress,
            pointName = pointName,
        };
        LoadingBehaviour.Instance?.ShowLoading();
        ApiManager.Begin(ApiManager.API_TYPE.REGISTRATION_POINT);
        (request ?? new RegisteredPointRequest(ConstantConfig.MyPointsAPI, point, index - 1, OnRegisterEnded, OnRegistered, OnRegisterRefused)).Send();
    }

    /// <summary>The payload of a marker being registered: only its presence counts.</summary>
    public static string MarkerDetail(string name, string address, Vector2 coords)
        => "{" + "\"Name\":\"" + name + "\"" + ", " + "\"Address\":\"" + address + "\"" + ", "
           + "\"Coordinates\": { \"x\":" + coords.X.ToString(CultureInfo.InvariantCulture) + ", \"y\":" + coords.Y.ToString(CultureInfo.InvariantCulture) + "}"
           + ", " + "\"Status\":\"" + "True" + "\"" + "}";

    private void OnRegistered(ResponseMessage reply, RegisteredPoint point)
    {
        DestroyCurrentMarker();
        // The code must be set before the point is serialised, because the pin manager reads it
        // from the JSON as the pin's tag and skips a point whose code is empty.
        point.pointCode = reply.result ?? "";
        using (var doc = JsonDocument.Parse(point.ToJson())) pins?.InstantiateRegisteredPointMarker(doc.RootElement);
        map?.Redraw();
        NotificationController.Instance?.Show(NotificationType.Toast, "CompleteContent");
        ApiManager.Done(ApiManager.API_TYPE.REGISTRATION_POINT);
    }

    private void OnRegisterRefused(int markerIndex)
    {
        // The list may have shrunk since the request was sent, so the position is checked again
        // before use.
        if (markerIndex >= 0 && markerIndex < markers.Count) DestroyMarkerAt(markerIndex);
        NotificationController.Instance?.Show(NotificationType.Toast, "FailRegister");
    }

    private void OnRegisterEnded()
    {
        HideRegistrationPanelOnly();
        // Only the reference is dropped; the marker itself stays in the list and on the map until
        // a removal method takes it.
        currentMarker = null;
        LoadingBehaviour.Instance?.HideLoading(false);
    }

    /// <summary>Removes the newest marker and hides the registration panel.</summary>
    public void HideRegistrationPanel()
    {
        DestroyCurrentMarker();
        HideRegistrationPanelOnly();
    }

    private void HideRegistrationPanelOnly() => RegistrationPanel?.gameObject.SetActive(false);

    public void DestroyCurrentMarker()
    {
        // Removes the last marker by position, without consulting currentMarker. With two markers,
        // index goes from 2 to 1 and the entry at 1 is removed; Math.Min keeps the position inside
        // the list should index run ahead of it.
        if (index < 1 || markers.Count == 0) return;
        index -= 1;
        var i = Math.Min(index, markers.Count - 1);
        map?.markers.Remove(markers[i]);
        markers.RemoveAt(i);
        currentMarker = null;
        map?.Redraw();
    }

    public void DestroyOtherMarkers()
    {
        HideRegistrationPanelOnly();
        // Runs backwards because RemoveAt shifts later entries down; a forward loop would skip the
        // one after each removal.
        for (var i = markers.Count - 1; i >= 0; i--)
        {
            if (!string.IsNullOrEmpty(markers[i].customData)) continue;
            map?.markers.Remove(markers[i]);
            markers.RemoveAt(i);
            index -= 1;
        }
        map?.Redraw();
    }

    public void DestroyMarkerAt(int i)
    {
        if (markers.Count == 0 || i < 0 || i >= markers.Count) return;
        map?.markers.Remove(markers[i]);
        markers.RemoveAt(i);
        index -= 1;
        // currentMarker survives when a different marker was removed, so a place still being named
        // can be registered.
        if (currentMarker is not null && !markers.Contains(currentMarker)) currentMarker = null;
        map?.Redraw();
    }
}
