using Map.Ombrelix;
using Map.Radar;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Maps;

namespace Map;

/// <summary>
/// A built map screen: its named slots, which later parts are placed into, and the parts in them. A part is built
/// with its own <c>Build(slot)</c> and kept here; nothing on the screen is looked up by name.
/// </summary>
public sealed class MapScreenView : Component
{
    // ---- slots ----

    /// <summary>The strip along the top edge (the menu bar lies over it; phone panels hang from its lower edge).</summary>
    public RectTransform TopBar = null!;

    /// <summary>The strip along the bottom edge: scale bar at the left, attribution at the right.</summary>
    public RectTransform BottomBar = null!;

    /// <summary>The column along the right edge, full height: the map buttons in its middle; cards hang off its left edge.</summary>
    public RectTransform RightColumn = null!;

    /// <summary>The world object under which the overlays that lie on the map live (see <see cref="Overlays.MapOverlay"/>).</summary>
    public Transform WorldOverlays = null!;

    // ---- parts ----

    public MapController Controller = null!;
    public TileMap Map = null!;
    public OmbrelixTileSetControl Control = null!;
    public MapButtonsView Buttons = null!;
    public SearchPanelView Search = null!;
    public ScaleBarView ScaleBar = null!;
    public ScaleMap Scale = null!;
    public ConcentricCircleManager Rings = null!;
    public CoverageOverlay Coverage = null!;
    public Text Attribution = null!;
    public GameObject LocationError = null!;
    public Display.SliderPanel.Parts Slider = null!;
    public RectTransform Legend = null!;

    /// <summary>The legend's button that explains the rain colours (the how-to pages at their rain page).</summary>
    public Button ExplainRain = null!;
    public Cloud.CloudScript Clouds = null!;
    public GrayOut.View.GrayOutMessageManager GrayOut = null!;
    public Display.RadarButtonsView RadarButtons = null!;

    // ---- rain data (attached by the app, not by the staged screen) ----

    public Cloud.WeatherController? Weather;
    public PostLoadCheckRadar? RadarCheck;
    public Registration.RegisteredPinManager? Pins;

    /// <summary>The point detail (attached with the places).</summary>
    public Detail.DetailManager? Detail;
}
