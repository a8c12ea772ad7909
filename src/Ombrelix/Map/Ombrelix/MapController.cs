/*
 * Holds the state and references the map's controls share, and runs the per-frame work. Attach
 * wires a built screen's views to the handlers; Start then opens navigation, which also asks for
 * the device's position. Each Update counts zoom changes towards clearing the tile cache, sets the
 * zoom buttons, decides whether two fingers may zoom, and collects input-method text. The map's
 * scale has two parts, the whole zoom level and the object's own fractional scale, and the limit
 * checks look at both.
 */
using System.Numerics;
using Map.Radar;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Maps;

namespace Map.Ombrelix;

/// <summary>
/// Owns the map's behaviour as a whole: the zoom range 9..15 and the zoom buttons, which two-finger gestures may
/// zoom, the tile-cache limit, the jumps to radars, places and typed coordinates, and the search panel.
/// </summary>
public sealed partial class MapController : Component
{
    public const int defaultMinZoom = 9;
    public const int defaultMaxZoom = 15;
    public const int ZoomThreshold = 10;

    /// <summary>Spread or pinch, relative to the distance at the start of a gesture, that counts as a zoom.</summary>
    private const float GestureRatio = 1.2f;
    /// <summary>
    /// The wait between the end of a pinch and the return of one-finger control.
    /// </summary>
    private const float HandBackSeconds = 0.05f;

    /// <summary>
    /// Kept per client session rather than in a static field, so the value depends on which session
    /// is current.
    /// </summary>
    public static MapController? Instance { get => global::Core.ClientSession.Current.Instances.Get<MapController>(); private set => global::Core.ClientSession.Current.Instances.Set(value); }

    public TileMap? onlineMap;
    public OmbrelixTileSetControl? onlineMapController;
    public GameObject? MapObj;
    public GameObject? scripts;
    public Button? PlusButton;
    public Button? MinusButton;
    public ClickDetector[] Detectors = [];
    public GameObject[] blockingPanels = [];
    public GameObject? HowToUseGO;
    public GameObject? searchPanel;
    public GameObject? searchErrorPanel;
    public Text? latitudeInput;
    public Text? longtitudeInput;
    public InputField? inputFieldLat;
    public InputField? inputFieldLon;
    public Button? searchBtn;
    public string imeLat = "";
    public string imeLon = "";
    public LocationService? locationService;
    public GameObject? locationError;
    public GameObject? radarCircleGO;

    public int ZoomCount;
    /// <summary>
    /// Finger distance at the start of the gesture; 0 means that no gesture is being measured.
    /// </summary>
    public float lastGestureDistance;
    public bool isSearch;
    public bool isControl;
    public bool isChangedLocation;

    /// <summary>
    /// Level seen by the last ObserveZoom; −1 stands for no map.
    /// </summary>
    private int _observedZoom = -1;

    public double SearchLat { get; private set; }
    public double SearchLon { get; private set; }

    /// <summary>The map object's scale × 2^(zoom − 9); 0 without a map.</summary>
    public float Magnification
    {
        get
        {
            var map = onlineMap;
            if (map is null || !map.IsAlive) return 0f;
            var scale = (MapObj ?? map.gameObject).transform.localScale.X;
            // At level 11 with an object scale of 1.5 this gives 1.5 × 2² = 6.
            return scale * MathF.Pow(2f, map.zoom - 9);
        }
    }

    /// <summary>
    /// Falls back to 1, the neutral scale, when there is no object to read.
    /// </summary>
    private float MapScale => (MapObj ?? onlineMap?.gameObject)?.transform.localScale.X ?? 1f;

    protected override void Awake()
    {
        // The first live controller keeps the place; a later one is not registered, and its
        // OnDestroy then leaves the entry alone.
        if (Instance is not { IsAlive: true }) Instance = this;
    }

    protected override void OnEnable()
    {
        MapObj?.SetActive(true);
        scripts?.SetActive(true);
    }

    protected override void Start()
    {
        InitNavigation();
        radarCircleGO?.SetActive(false);
        // Listens only on fields that are already set, so Attach has to run before Start for
        // pending input-method text to be handled when an edit ends.
        if (inputFieldLat is not null) inputFieldLat.onEndEdit.AddListener(_ => OnEndEditLat());
        if (inputFieldLon is not null) inputFieldLon.onEndEdit.AddListener(_ => OnEndEditLon());
        // Taking the starting level here keeps the first Update from counting it as a zoom change.
        _observedZoom = onlineMap?.zoom ?? -1;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        ObserveZoom();
        UpdateZoomButtons();
        ArbitrateGesture();
        if (inputFieldLat?.isFocused == true || inputFieldLon?.isFocused == true) GetJapaneseCharacters();
    }

    /// <summary>Takes the screen's map buttons, search panel and location notice, and wires their clicks.</summary>
    public void Attach(MapButtonsView buttons, SearchPanelView search, GameObject notice)
    {
        // Listeners are added on each call, so a view should be attached once; a second call would
        // make one click toggle the search panel twice.
        buttons.Here.onClick.AddListener(FindLocation);
        buttons.Search.onClick.AddListener(() =>
        {
            search.Toggle();
            // The location notice hangs where the search panel opens: it would sit over the Search button.
            if (search.gameObject.activeSelf) notice.SetActive(false);
        });
        buttons.Plus.onClick.AddListener(() => ZoomButton(true));
        buttons.Minus.onClick.AddListener(() => ZoomButton(false));
        search.SearchButton.onClick.AddListener(OnSearchBtnClick);
        search.Latitude.onValueChanged.AddListener(_ => OnSearchInputEdited());
        search.Longitude.onValueChanged.AddListener(_ => OnSearchInputEdited());
        PlusButton = buttons.Plus;
        MinusButton = buttons.Minus;
        Detectors = buttons.Detectors;
        searchPanel = search.gameObject;
        searchErrorPanel = search.ErrorPanel;
        blockingPanels = [search.ErrorPanel];
        inputFieldLat = search.Latitude;
        inputFieldLon = search.Longitude;
        latitudeInput = search.Latitude.textComponent;
        longtitudeInput = search.Longitude.textComponent;
        searchBtn = search.SearchButton;
        locationError = notice;
    }

    public void InitNavigation()
    {
        if (onlineMap is not null)
        {
            onlineMap.SetZoomRange(TileMap.MinZoomLimit, TileMap.MaxZoomLimit);
            onlineMap.SetZoomRange(defaultMinZoom, defaultMaxZoom);
        }
        // Has to agree with allowUserControl below, because SetNavigation decides from isControl
        // which way to switch.
        isControl = true;
        if (onlineMapController is not null)
        {
            onlineMapController.allowUserControl = true;
            onlineMapController.allowTouchZoom = true;
            onlineMapController.allowCameraControl = false;
        }
        FindLocation();
    }

    public void InitMap() => InitNavigation();

    // ---- tile cache ----

    private void ObserveZoom()
    {
        // Compares levels rather than hooking the zoom calls, so buttons, gestures and jumps all
        // count. A change of several levels between two frames counts once.
        var zoom = onlineMap?.zoom ?? -1;
        if (zoom == _observedZoom) return;
        _observedZoom = zoom;
        CheckClearMapCashe();
    }

    public void CheckClearMapCashe()
    {
        // The first ten changes pass; the eleventh clears the cache and starts the count again.
        if (++ZoomCount <= ZoomThreshold) return;
        onlineMap?.ClearCache();
        ZoomCount = 0;
    }

    // ---- zoom buttons ----

    private void UpdateZoomButtons()
    {
        var map = onlineMap;
        if (map is null) return;
        var s = MapScale;
        // Level 9 with a scale above 1 can still be zoomed out, so Minus stays usable there. A
        // limit only disables its own button; both come back once the map has left the limit.
        if (map.zoom <= defaultMinZoom && s <= 1f) SetInteractable(MinusButton, false);
        else if (map.zoom >= defaultMaxZoom && s >= 1f) SetInteractable(PlusButton, false);
        else
        {
            SetInteractable(PlusButton, true);
            SetInteractable(MinusButton, true);
        }
    }

    private static void SetInteractable(Button? button, bool value)
    {
        if (button is not null) button.interactable = value;
    }

    public void ZoomButton(bool isZoomIn)
    {
        var map = onlineMap;
        if (map is null) return;
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        map.ZoomOnPoint(isZoomIn ? 1 : -1, centre);
        // Zooming in adjusts from level 14 and zooming out from level 10, so the pins are re-sized
        // on the step before a limit too; the snap itself waits for the exact limit level.
        if (isZoomIn && map.zoom > 13) AdjustOnZoom(defaultMaxZoom);
        else if (!isZoomIn && map.zoom <= 10) AdjustOnZoom(defaultMinZoom);
    }

    /// <summary>At the limit level, snaps the fractional scale back to 1; re-sizes the pins in any case.</summary>
    public void AdjustOnZoom(int limitValue)
    {
        var map = onlineMap;
        if (map is null) return;
        var obj = MapObj ?? map.gameObject;
        if (map.zoom == limitValue)
        {
            obj.transform.localScale = Vector3.One;
            obj.transform.position = Vector3.Zero;
        }
        // After the snap, so that the pins are sized for the scale now in force.
        OmbrelixTileSetControl.ComputePinSizes(obj.transform.localScale.X);
    }

    // ---- two-finger gestures ----

    private void ArbitrateGesture()
    {
        var control = onlineMapController;
        var map = onlineMap;
        if (Input.touchCount < 2)
        {
            // Lifting a finger ends the measurement; the next pinch starts from its own distance.
            lastGestureDistance = 0;
            return;
        }
        if (control is null || map is null) return;
        control.allowTouchZoom = false;
        var t0 = Input.GetTouch(0);
        var t1 = Input.GetTouch(1);
        var d = Vector2.Distance(t0.position, t1.position);
        // The first frame with two fingers only records the distance. It is not updated while they
        // stay down, so slow spreading still adds up to a zoom.
        if (lastGestureDistance == 0)
        {
            lastGestureDistance = d;
            return;
        }

        // From a start of 100, a distance of 121 zooms in (over 120) and 83 zooms out (1.2 × 83 =
        // 99.6, under 100); 90 does neither.
        var direction = d > GestureRatio * lastGestureDistance ? 1 : GestureRatio * d < lastGestureDistance ? -1 : 0;
        // No zoom is due or the limit is reached, so the fingers may go on moving the map.
        if (direction == 0 || (direction > 0 && map.zoom >= defaultMaxZoom) || (direction < 0 && map.zoom <= defaultMinZoom && MapScale <= 1f))
        {
            control.allowTouchZoom = false;
            control.allowUserControl = true;
            return;
        }

        // A finger held on one of the detectors or an open blocking panel stops the zoom; panning
        // is still taken away below, so the map does not drift during the pinch.
        control.allowTouchZoom = !Detectors.Any(x => x is not null && x.IsInsideBox) && !blockingPanels.Any(p => p is not null && p.activeInHierarchy);
        control.allowCameraControl = false;
        control.allowUserControl = false;
        if (t0.phase is TouchPhase.Ended or TouchPhase.Canceled || t1.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            lastGestureDistance = 0;
            // Delayed so that the finger left on the screen does not start dragging the map at
            // once.
            Invoke(HandBack, HandBackSeconds);
        }
    }

    private void HandBack()
    {
        // The control is looked up again, as it may have been unset during the delay.
        if (onlineMapController is not { } control) return;
        control.allowTouchZoom = false;
        control.allowCameraControl = false;
        control.allowUserControl = true;
    }
}
