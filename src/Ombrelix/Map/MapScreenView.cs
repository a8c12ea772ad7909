using Map.Ombrelix;
using Map.Radar;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Maps;

namespace Map;

/// <summary>The parts of a built map screen, for the components and screens that work with them.</summary>
public sealed class MapScreenView : Component
{
    public MapController Controller = null!;
    public TileMap Map = null!;
    public OmbrelixTileSetControl Control = null!;
    public ScaleMap Scale = null!;
    public GameObject ScaleBar = null!;
    public ConcentricCircleManager Rings = null!;
    public LabelController Labels = null!;
    public MeshRenderer Coverage = null!;
    public Text Attribution = null!;
    public GameObject SearchPanel = null!;
    public GameObject SearchErrorPanel = null!;
    public InputField Latitude = null!;
    public InputField Longitude = null!;
    public Button SearchButton = null!;
    public Button SearchToggle = null!;
    public Button PlusButton = null!;
    public Button MinusButton = null!;
    public GameObject LocationError = null!;
}
