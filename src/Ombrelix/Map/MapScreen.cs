using System.Numerics;
using Core;
using Core.Config;
using Map.Ombrelix;
using Map.Radar;
using Map.Radar.Model;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Maps;
using Ui.Views;

namespace Map;

/// <summary>
/// Builds the map screen: the tile map filling the window with its camera, the coverage and ring overlays, and
/// over it the map buttons (here, search, +, −) at the right, the scale bar and the attribution at the bottom,
/// the ring distances, the place labels and the search panel. The phone layout uses touch-sized controls.
/// </summary>
public static partial class MapScreen
{
    public const string Name = "MapCanvas";
    public const int CoverageRenderQueue = 2400;
    public const int RingRenderQueue = 2501;

    public static readonly Color RingColor = Color.FromHex("#1F2933").WithAlpha(0.55f);
    public static readonly Color CoverageFill = Color.FromHex("#1A8CF7").WithAlpha(0.10f);
    public static readonly Color CoverageBorder = Color.FromHex("#1A8CF7").WithAlpha(0.8f);

    /// <summary>
    /// The map screen under a UI parent (the main canvas). The map's world objects become active with the screen.
    /// <paramref name="tileTemplate"/> is an XYZ address with {z}, {x} and {y}; by default the tiles of the
    /// configured endpoints.
    /// </summary>
    public static GameObject Build(Transform parent, string? tileTemplate = null, bool? desktop = null)
    {
        var isPC = desktop ?? LayoutMode.IsDesktop;
        var control = isPC ? Theme.ControlHeight : 56f;

        var root = new GameObject(Name, parent, ui: true);
        root.rectTransform!.Stretch();
        var view = root.AddComponent<MapScreenView>();
        // Woken before the map control, so that its gesture decision is in place when the control runs.
        var controller = root.AddComponent<MapController>();

        if (Camera.main is null)
        {
            var camGo = new GameObject("Main Camera");
            camGo.transform.localPosition = new Vector3(0, 100, 0);
            camGo.transform.localRotation = Camera.TopDownRotation;
            var cam = camGo.AddComponent<Camera>();
            cam.orthographicSize = Math.Max(1, Screen.height) / 2f;
            cam.backgroundColor = Color.FromHex("#DDE8EE");
            camGo.AddComponent<MapCameraFit>();
        }

        var mapGo = new GameObject("Map");
        mapGo.SetActive(false);
        var map = mapGo.AddComponent<TileMap>();
        var mapControl = mapGo.AddComponent<OmbrelixTileSetControl>();
        mapControl.smoothZoom = true;
        mapControl.IsPointerOverUi = p => EventSystem.current.IsPointerOverUI(p);
        UseTiles(map, tileTemplate);
        map.SetPositionAndZoom(135.5023, 34.6937, Const.DEFAULT_ZOOM);

        var coverage = BuildCoverage();
        var rings = BuildRings(root.transform, out var ringTexts);

        var labels = new GameObject("Labels", root.transform, ui: true);
        labels.rectTransform!.Stretch();
        var labelController = labels.AddComponent<LabelController>();
        labelController.map = map;

        // ---- scale bar and attribution ----
        var scalePanel = UiFactory.Panel(root.transform, "ScaleBar", 148, 40);
        scalePanel.rectTransform.Place(new Vector2(0, 0), new Vector2(Theme.Space(2), Theme.Space(2)), new Vector2(148, 40));
        scalePanel.raycastTarget = false;
        var scaleText = UiFactory.Label(scalePanel.transform, "", Theme.CaptionSize, Theme.Ink, bold: true, name: "ScaleText");
        scaleText.rectTransform.Place(new Vector2(0, 1), new Vector2(Theme.Grid * 1.5f, -4), new Vector2(120, 18));
        var bar = UiFactory.Rect(scalePanel.transform, "MidScaleBar", new Vector2(80, ScaleMap.BarHeight));
        bar.anchorMin = bar.anchorMax = bar.pivot = new Vector2(0, 0);
        bar.anchoredPosition = new Vector2(Theme.Grid * 1.5f, 10);
        var barImage = bar.gameObject.AddComponent<Image>();
        barImage.color = Theme.Ink;
        barImage.raycastTarget = false;
        scalePanel.gameObject.SetActive(false);

        var attribution = UiFactory.Label(root.transform, map.attribution, Theme.CaptionSize, Theme.Muted, alignment: TextAnchor.MiddleRight, name: "Attribution");
        attribution.rectTransform.Place(new Vector2(1, 0), new Vector2(-Theme.Space(2), Theme.Grid), new Vector2(360, 18));

        var scale = root.AddComponent<ScaleMap>();
        scale.map = map;
        scale.mapScaleTxt = scaleText;
        scale.midScaleBar = bar;
        scale.scaleBar = scalePanel.gameObject;
        scale.txtConcentricCircle = ringTexts;
        scale.circleManager = rings;
        scale.mainCanvasScaler = parent.GetComponentInParent<CanvasScaler>();
        rings.scaleMap = scale;

        // ---- map buttons ----
        var buttons = new GameObject("MapButtons", root.transform, ui: true);
        var column = buttons.rectTransform!;
        var gap = Theme.Grid;
        var height = 4 * control + 3 * gap;
        column.Place(new Vector2(1, 0.5f), new Vector2(-Theme.Space(2), 0), new Vector2(control, height));
        Button MapButton(string name, IconShape icon, Action onClick, int slot)
        {
            var b = UiFactory.IconButton(buttons.transform, icon, onClick, control, name);
            b.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -slot * (control + gap)), new Vector2(control, control));
            b.gameObject.AddComponent<ClickDetector>();
            return b;
        }
        MapButton("HereButton", Icons.Location, controller.FindLocation, 0);
        var searchToggle = MapButton("SearchButton", Icons.Search, () => { }, 1);
        var plus = MapButton("PlusButton", Icons.Plus, () => controller.ZoomButton(true), 2);
        var minus = MapButton("MinusButton", Icons.Minus, () => controller.ZoomButton(false), 3);

        // ---- search panel ----
        var (panel, latField, lonField, searchBtn, errorPanel) = BuildSearchPanel(root.transform, isPC, control);
        searchToggle.onClick.AddListener(() =>
        {
            var open = !panel.activeSelf;
            panel.SetActive(open);
            errorPanel.SetActive(false);
            if (open) SearchLatLonPanel.ResetSearchLatLonPlaceholderText(latField, lonField);
        });
        searchBtn.onClick.AddListener(controller.OnSearchBtnClick);
        latField.onValueChanged.AddListener(_ => controller.OnSearchInputEdited());
        lonField.onValueChanged.AddListener(_ => controller.OnSearchInputEdited());

        var locationError = BuildLocationNotice(root.transform, new Vector2(-(Theme.Space(2) + control + Theme.Space(2)), (height - control) / 2));
        root.AddComponent<MapKeys>().controller = controller;

        controller.onlineMap = map;
        controller.onlineMapController = mapControl;
        controller.MapObj = mapGo;
        controller.PlusButton = plus;
        controller.MinusButton = minus;
        controller.Detectors = buttons.GetComponentsInChildren<ClickDetector>().ToArray();
        controller.blockingPanels = [errorPanel];
        controller.searchPanel = panel;
        controller.searchErrorPanel = errorPanel;
        controller.inputFieldLat = latField;
        controller.inputFieldLon = lonField;
        controller.latitudeInput = latField.textComponent;
        controller.longtitudeInput = lonField.textComponent;
        controller.searchBtn = searchBtn;
        controller.locationError = locationError;
        controller.radarCircleGO = null;

        view.Controller = controller;
        view.Map = map;
        view.Control = mapControl;
        view.Scale = scale;
        view.ScaleBar = scalePanel.gameObject;
        view.Rings = rings;
        view.Labels = labelController;
        view.Coverage = coverage;
        view.Attribution = attribution;
        view.SearchPanel = panel;
        view.SearchErrorPanel = errorPanel;
        view.Latitude = latField;
        view.Longitude = lonField;
        view.SearchButton = searchBtn;
        view.SearchToggle = searchToggle;
        view.PlusButton = plus;
        view.MinusButton = minus;
        view.LocationError = locationError;

        // The controller shows the map when the screen becomes active; a screen built active shows it now.
        if (root.activeInHierarchy) mapGo.SetActive(true);
        return root;
    }

    private static void UseTiles(TileMap map, string? template)
    {
        try
        {
            if (template is null && ConfigProvider.Overrides.Tiles is { } tiles)
                template = tiles.Contains("{z}", StringComparison.Ordinal) ? tiles : TileMap.TemplateForServer(new Uri(tiles + "/"));
            if (template is not null) map.SetTileServer(template, TileMap.EmbeddedServerAttribution);
        }
        catch (ArgumentException ex)
        {
            Log.Warning("The map tiles cannot be used: " + ex.Message);
        }
    }

    private static MeshRenderer BuildCoverage()
    {
        var go = new GameObject("RadarCoverage");
        go.AddComponent<MeshFilter>().mesh = OverlayMesh.Square(4096);
        var material = new Material(RadarRadius.SHADER_NAME) { renderQueue = CoverageRenderQueue };
        material.SetColor("_FillColor", CoverageFill);
        material.SetColor(RadarRadius.RADAR_BORDER_COLOR, CoverageBorder);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.material = material;
        return renderer;
    }

    private static ConcentricCircleManager BuildRings(Transform uiRoot, out Text[] texts)
    {
        var manager = new GameObject("RadarCircles").AddComponent<ConcentricCircleManager>();
        var rings = new DrawingConcentricCircle[4];
        for (var i = 0; i < rings.Length; i++)
        {
            var go = new GameObject("Ring" + (i + 1), manager.transform);
            go.AddComponent<MeshFilter>().mesh = OverlayMesh.Square(1);
            var material = new Material(DrawingConcentricCircle.SHADER_NAME) { renderQueue = RingRenderQueue };
            material.SetColor("_Color", RingColor);
            go.AddComponent<MeshRenderer>().material = material;
            rings[i] = go.AddComponent<DrawingConcentricCircle>();
            rings[i].OverlayMaterial = material;
        }
        manager.drawingConcentrics = rings;

        var holder = new GameObject("RingTexts", uiRoot, ui: true);
        holder.rectTransform!.Stretch();
        texts = new Text[4];
        var places = new RectTransform[4];
        for (var i = 0; i < texts.Length; i++)
        {
            var t = UiFactory.Label(holder.transform, "", Theme.CaptionSize, Theme.Ink, bold: true, alignment: TextAnchor.LowerLeft, name: "RingText" + (i + 1));
            t.rectTransform.sizeDelta = new Vector2(64, 18);
            t.rectTransform.pivot = new Vector2(0, 0);
            t.wrap = false;
            texts[i] = t;
            places[i] = t.rectTransform;
        }
        manager.canvasValues = places;
        return manager;
    }

    private static (GameObject panel, InputField lat, InputField lon, Button search, GameObject error) BuildSearchPanel(Transform root, bool isPC, float control)
    {
        var width = isPC ? 320f : 360f;
        var row = control + Theme.Grid;
        var height = Theme.Space(2) + 28 + 2 * (18 + row) + control + Theme.Space(2);
        var card = UiFactory.Panel(root, "SearchPanel", width, height);
        if (isPC) card.rectTransform.Place(new Vector2(1, 1), new Vector2(-(Theme.Space(2) + control + Theme.Space(2)), -Theme.Space(10)), new Vector2(width, height));
        else card.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -Theme.Space(9)), new Vector2(width, height));
        card.gameObject.AddComponent<SearchLatLonPanel>();

        var inner = width - Theme.Space(4);
        var y = -Theme.Space(2);
        var title = LocalizedText.Bind(UiFactory.Label(card.transform, "", Theme.ButtonSize, bold: true, name: "Title"), "MapSearch");
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(Theme.Space(2), y), new Vector2(inner - control, 24));
        title.overflow = TextOverflow.Shrink;
        var close = UiFactory.IconButton(card.transform, Icons.Close, () => card.gameObject.SetActive(false), 32, "Close");
        close.rectTransform.Place(new Vector2(1, 1), new Vector2(-Theme.Grid, -Theme.Grid), new Vector2(32, 32));
        y -= 28;

        InputField Field(string name, string captionKey, string exampleKey)
        {
            var label = LocalizedText.Bind(UiFactory.Label(card.transform, "", Theme.CaptionSize, Theme.Muted, name: name + "Caption"), captionKey);
            label.rectTransform.Place(new Vector2(0, 1), new Vector2(Theme.Space(2), y), new Vector2(inner, 18));
            y -= 18;
            var field = UiFactory.InputField(card.transform, "", ContentType.Standard, inner, name);
            field.rectTransform.Place(new Vector2(0, 1), new Vector2(Theme.Space(2), y), new Vector2(inner, control));
            if (field.placeholder is Text hint) LocalizedText.Bind(hint, exampleKey);
            y -= row;
            return field;
        }
        var lat = Field("Latitude", "MapSearchLatitude", SearchLatLonPanel.LatitudeExampleKey);
        var lon = Field("Longitude", "MapSearchLongitude", SearchLatLonPanel.LongitudeExampleKey);
        var search = UiFactory.Button(card.transform, "", null, UiFactory.ButtonStyle.Primary, inner, control, "Search");
        LocalizedText.Bind(search.GetComponentInChildren<Text>(includeInactive: true)!, "MapSearchButton");
        search.rectTransform.Place(new Vector2(0, 1), new Vector2(Theme.Space(2), y), new Vector2(inner, control));
        search.interactable = false;
        SearchLatLonPanel.ResetSearchLatLonPlaceholderText(lat, lon);

        // The error card hangs below the panel, at its width, so that it reads as the panel's answer.
        var below = card.rectTransform.anchoredPosition - new Vector2(0, height + Theme.Space(1));
        var error = BuildSearchError(root, card.rectTransform.anchorMin, below, width);
        card.gameObject.SetActive(false);
        return (card.gameObject, lat, lon, search, error);
    }
}
