using System.Numerics;

namespace Ombrelix.Engine.UI;

/// <summary>
/// A line icon in a square design box (24 units by default, y up): open or closed strokes and convex filled
/// polygons. Drawn scaled into the icon's rect, centred.
/// </summary>
public sealed record IconShape(IReadOnlyList<Vector2[]> Strokes, IReadOnlyList<Vector2[]> Fills, float Box = 24f, IReadOnlyList<Vector2[]>? ClosedStrokes = null)
{
    public static IconShape Lines(params Vector2[][] strokes) => new(strokes, Array.Empty<Vector2[]>());
}
