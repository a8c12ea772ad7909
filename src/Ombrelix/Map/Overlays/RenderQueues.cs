using System.Reflection;
using Ombrelix.Maps;

namespace Map.Overlays;

/// <summary>
/// The order in which the map's world layers are drawn, bottom first: the one table of render queues. A new
/// overlay takes one line here and names its line in <see cref="MapOverlay.RenderQueue"/>.
/// </summary>
public static class RenderQueues
{
    public const int Tiles = 1000;
    public const int Coverage = 2100;
    public const int GreyOverlay = 2200;

    /// <summary>Screened cells and rain lie above the coverage fills and grey discs, so that they show in their own colours.</summary>
    public const int Masks = 2250;
    public const int RainPlanes = 2300;
    public const int Rings = 2700;
    public const int Markers = 3000;
    public const int Pins = 3100;

    /// <summary>The table as written, bottom first.</summary>
    public static IReadOnlyList<(string Layer, int Queue)> InOrder { get; } = typeof(RenderQueues)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(int))
        .OrderBy(f => f.MetadataToken)
        .Select(f => (f.Name, (int)f.GetRawConstantValue()!))
        .ToArray();

    /// <summary>Gives the map component its tile and marker queues from the table; before the map wakes.</summary>
    public static void Apply(TileMap map)
    {
        map.tileRenderQueue = Tiles;
        map.markerRenderQueue = Markers;
    }
}
