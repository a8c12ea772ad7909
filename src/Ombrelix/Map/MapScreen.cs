using System.Numerics;
using Cloud;
using Core;
using Core.Config;
using Display;
using GrayOut.View;
using Map.Ombrelix;
using Map.Overlays;
using Map.Radar;
using Map.Radar.Model;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Maps;
using Ui.Views;
using Ui;

namespace Map;

/// <summary>
/// Builds the map screen: the tile map filling the window with its camera and, over it, the screen's slots — the
/// top bar, the bottom bar (scale bar and attribution), the right column (the map buttons, with the search panel
/// and the location notice beside them) — and the world-overlay slot that holds what lies on the map (coverage,
/// range rings). The phone layout uses touch-sized controls.
/// </summary>
public static partial class MapScreen
{
    public const string Name = "MapCanvas";
    public const float PhoneControlHeight = 56f;
    public const float TopBarHeight = 72f;
    public const float BottomBarHeight = 56f;

    /// <summary>Widest the map-data credit may grow.</summary>
    public const float AttributionMaxWidth = 300f;
    public const float AttributionHeight = 20f;

    public static readonly Color RingColor = Color.FromHex("#1F2933").WithAlpha(0.55f);

    /// <summary>
    /// The map screen under a UI parent (the main canvas). The map's world objects become active with the screen.
    /// <paramref name="tileTemplate"/> is an XYZ address with {z}, {x} and {y}; by default the tiles of the
    /// configured endpoints.
    /// </summary>
    public static MapScreenView Build(Transform parent, string? tileTemplate = null, bool? desktop = null)
    {
        var isPC = desktop ?? CanvasController.Instance.isPC;
        var control = isPC ? Theme.ControlHeight : PhoneControlHeight;

        var root = new GameObject(Name, parent, ui: true);
        root.rectTransform!.Stretch();
        var view = root.AddComponent<MapScreenView>();
        // Woken before the map control, so that its gesture decision is in place when the control runs.
        var controller = root.AddComponent<MapController>();
        EnsureCamera();

        var mapGo = new GameObject("Map");
        mapGo.SetActive(false);
        var map = mapGo.AddComponent<TileMap>();
        RenderQueues.Apply(map);
        var mapControl = mapGo.AddComponent<OmbrelixTileSetControl>();
        mapControl.smoothZoom = true;
        mapControl.IsPointerOverUi = p => EventSystem.current.IsPointerOverUI(p);
        map.tileLanguage = MapTileLanguage.For(CurrentUserData.language);
        mapGo.AddComponent<MapTileLanguage>();
        UseTiles(map, tileTemplate);
        map.SetPositionAndZoom(135.5023, 34.6937, Const.DEFAULT_ZOOM);

        // ---- world overlays and the texts that follow them ----
        var overlays = new GameObject("MapOverlays").transform;
        var coverage = MapOverlay.Add<CoverageOverlay>(overlays, "RadarCoverage");
        var rings = BuildRings(overlays, root.transform, out var ringTexts);

        // ---- slots ----
        var bottom = Slot("BottomBar", root.transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, BottomBarHeight));
        var right = Slot("RightColumn", root.transform, new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(control + Theme.Space(4), 0));
        var top = Slot("TopBar", root.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, TopBarHeight));

        // ---- bottom bar: the time slider along the edge; above it the scale bar and legend at the left, the attribution at the right ----
        var slider = SliderPanel.Build(bottom, isPC);
        var lift = (isPC ? SliderPanel.DesktopHeight + Theme.Space(2) : SliderPanel.PhoneHeight);
        bottom.sizeDelta = new Vector2(0, BottomBarHeight + lift);
        var scaleBar = ScaleBarView.Build(bottom);
        var scaleRect = (RectTransform)scaleBar.transform;
        // The phone is too narrow for the credit beside the legend column: it takes a row of its own under it.
        var columnLift = isPC ? lift : lift + AttributionHeight + Theme.Grid;
        scaleRect.anchoredPosition += new Vector2(0, columnLift);
        // The scale card as wide as the legend above it, so that the two read as one column.
        scaleRect.sizeDelta = new Vector2(RainLegend.Width, scaleRect.sizeDelta.Y);
        var attribution = BuildAttribution(bottom, map.attribution, isPC ? lift + Theme.Space(2) : lift + Theme.Grid);
        var legend = RainLegend.Build(bottom, controller.OnExplainRain, out var explainRain);
        legend.Place(new Vector2(0, 0), new Vector2(Theme.Space(2), columnLift + Theme.Space(2) + ScaleBarView.Height + Theme.Grid), new Vector2(RainLegend.Width, RainLegend.Height));

        var scale = root.AddComponent<ScaleMap>();
        scale.map = map;
        scaleBar.Drive(scale);
        scale.txtConcentricCircle = ringTexts;
        scale.circleManager = rings;
        scale.mainCanvasScaler = parent.GetComponentInParent<CanvasScaler>();
        rings.scaleMap = scale;

        // ---- right column: map buttons, the search panel and the location notice beside them ----
        var buttons = MapButtonsView.Build(right, isPC);
        var search = isPC
            ? SearchPanelView.Build(right, new Vector2(0, 1), new Vector2(0, -Theme.Space(10)), isPC: true)
            : SearchPanelView.Build(top, new Vector2(0.5f, 0), Vector2.Zero, isPC: false);
        var locationError = BuildLocationNotice(right, new Vector2(0, (buttons.Height - control) / 2));

        // ---- rain: planes and grey discs on the map, grey-out messages over the radars, radar buttons ----
        // Over the map and the ring texts, under the slots' controls.
        var messages = GrayOutViews.BuildManager(root.transform);
        messages.transform.SetSiblingIndex(bottom.GetSiblingIndex());
        var cloudsGo = new GameObject("Clouds", overlays);
        cloudsGo.SetActive(false);
        var clouds = cloudsGo.AddComponent<CloudScript>();
        clouds._overlayParent = overlays;
        clouds._grayOutMessage = messages;
        cloudsGo.SetActive(true);
        var radarButtons = RadarButtonsView.Build(top, isPC, map, rings, ringTexts[0].transform.parent!.parent!);

        controller.onlineMap = map;
        controller.onlineMapController = mapControl;
        controller.MapObj = mapGo;
        controller.Attach(buttons, search, locationError);

        view.Controller = controller;
        view.Map = map;
        view.Control = mapControl;
        view.TopBar = top;
        view.BottomBar = bottom;
        view.RightColumn = right;
        view.WorldOverlays = overlays;
        view.Buttons = buttons;
        view.Search = search;
        view.ScaleBar = scaleBar;
        view.Scale = scale;
        view.Rings = rings;
        view.Coverage = coverage;
        view.Attribution = attribution;
        view.LocationError = locationError;
        view.Slider = slider;
        view.Legend = legend;
        view.ExplainRain = explainRain;
        view.Clouds = clouds;
        view.GrayOut = messages;
        view.RadarButtons = radarButtons;

        // The controller shows the map when the screen becomes active; a screen built active shows it now.
        if (root.activeInHierarchy) mapGo.SetActive(true);
        return view;
    }

    /// <summary>
    /// The map-data credit at the lower right, above the slider: caption text on a soft pill that fits it, so that
    /// it stays readable over rain and map labels.
    /// </summary>
    private static Text BuildAttribution(RectTransform bottom, string text, float y)
    {
        var pill = Kit.Panel(bottom, "AttributionPill", AttributionMaxWidth, AttributionHeight);
        pill.color = Theme.Panel.WithAlpha(0.8f);
        pill.cornerRadius = 10;
        pill.shadowSize = 0;
        pill.raycastTarget = false;
        pill.rectTransform.Place(new Vector2(1, 0), new Vector2(-Theme.Space(2), y), new Vector2(AttributionMaxWidth, AttributionHeight));
        var label = Kit.Label(pill.rectTransform, text, Theme.CaptionSize, Theme.Muted, alignment: TextAnchor.MiddleCenter, name: "Attribution");
        label.raycastTarget = false;
        FitToLabel.On(pill.rectTransform, label, Theme.Grid, Theme.Grid, 1, AttributionMaxWidth, AttributionHeight);
        label.wrap = false;
        label.overflow = TextOverflow.Shrink;
        return label;
    }

    private static void EnsureCamera()
    {
        if (Camera.main is not null) return;
        var camGo = new GameObject("Main Camera");
        camGo.transform.localPosition = new Vector3(0, 100, 0);
        camGo.transform.localRotation = Camera.TopDownRotation;
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = Math.Max(1, Screen.height) / (2f * MapPixelRatio.Current);
        cam.backgroundColor = Color.FromHex("#DDE8EE");
        camGo.AddComponent<MapCameraFit>();
    }

    /// <summary>An empty rectangle of the screen that parts are placed into.</summary>
    private static RectTransform Slot(string name, Transform root, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var rt = new GameObject(name, root, ui: true).rectTransform!;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    private static void UseTiles(TileMap map, string? template)
    {
        try
        {
            if (template is null && ConfigProvider.Overrides.Tiles is { } tiles)
                template = tiles.Contains("{z}", StringComparison.Ordinal) ? tiles : MapPixelRatio.OwnServerTemplate(new Uri(tiles + "/"));
            if (template is not null)
            {
                var ratio = MapPixelRatio.Current;
                // Tiles of another pixel ratio are other pictures: a named cache keeps them apart.
                var cacheName = ConfigProvider.Overrides.TilesCacheName is { } name && ratio >= 2 ? name + "@2x" : ConfigProvider.Overrides.TilesCacheName;
                map.SetTileServer(MapPixelRatio.Template(template, ratio), ConfigProvider.Overrides.TilesCredit, cacheName);
            }
        }
        catch (ArgumentException ex)
        {
            Log.Warning("The map tiles cannot be used: " + ex.Message);
        }
    }

    private static ConcentricCircleManager BuildRings(Transform overlays, Transform uiRoot, out Text[] texts)
    {
        var manager = new GameObject("RadarCircles", overlays).AddComponent<ConcentricCircleManager>();
        var rings = new DrawingConcentricCircle[4];
        for (var i = 0; i < rings.Length; i++)
        {
            var go = new GameObject("Ring" + (i + 1), manager.transform);
            go.AddComponent<MeshFilter>().mesh = OverlayMesh.Square(1);
            var material = new Material(DrawingConcentricCircle.SHADER_NAME) { renderQueue = RenderQueues.Rings };
            material.SetColor(ShaderParameters.Ring.Color, RingColor);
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
            // A light pill behind each distance, centred on its ring: legible over the tiles' own place names. The
            // pills lie under one holder, which the rings switch shows and hides.
            var pill = Kit.Panel(holder.transform, "RingText" + (i + 1), 48, 18);
            pill.color = Color.white.WithAlpha(0.85f);
            pill.cornerRadius = 9;
            pill.shadowSize = 0;
            pill.raycastTarget = false;
            pill.rectTransform.pivot = new Vector2(0.5f, 0.5f);
            var t = Kit.Label(pill.rectTransform, "", Theme.CaptionSize, Theme.Ink, bold: true, alignment: TextAnchor.MiddleCenter, name: "Text");
            t.raycastTarget = false;
            FitToLabel.On(pill.rectTransform, t, 6, 6, 1, 96, 18);
            t.wrap = false;
            texts[i] = t;
            places[i] = pill.rectTransform;
        }
        manager.canvasValues = places;
        return manager;
    }
}
