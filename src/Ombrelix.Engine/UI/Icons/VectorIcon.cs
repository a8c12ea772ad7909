/*
 * Turns an icon shape into draw commands for the current rect and keeps them between draws.
 * OnPopulate works out scale, origin and faded colour, and Populate rebuilds the list only when
 * that key differs. The stored commands are then added to the context on each call, rebuilt or
 * not.
 */
using System.Numerics;

namespace Ombrelix.Engine.UI;

/// <summary>Draws an <see cref="IconShape"/> scaled into its rect with one stroke weight.</summary>
public sealed class VectorIcon : Graphic
{
    public VectorIcon() => color = ControlDefaults.Text;

    public IconShape? shape { get; set; }

    /// <summary>Stroke width in design-box units.</summary>
    public float strokeWidth { get; set; } = ControlDefaults.StrokeWidth;

    protected override void OnPopulate(UiDrawContext context, Rect screenRect)
    {
        if (shape is null || screenRect.width <= 0 || screenRect.height <= 0) return;
        var side = MathF.Min(screenRect.width, screenRect.height);
        // Pixels per design unit: a 48×30 rect gives side 30, so a 24-unit box gets k = 1.25 and 9
        // pixels are left free on either side.
        var k = side / shape.Box;
        var origin = new Vector2(screenRect.center.X - side / 2, screenRect.center.Y - side / 2);
        var colour = context.Fade(effectiveColor);
        // The same icon in the same place draws the same commands: they are made again only when one of these changed.
        var key = (shape, origin, k, colour, strokeWidth);
        // The null key forces the first build. Shapes compare their point lists by reference, so
        // points edited in place do not trigger a rebuild; assign a new shape instead.
        if (_key != key)
        {
            _key = key;
            _commands.Clear();
            Populate(shape, origin, k, colour);
        }
        foreach (var command in _commands) context.Add(command);
    }

    private (IconShape, Vector2, float, Color, float)? _key;
    private readonly List<DrawCommand> _commands = new();

    private void Populate(IconShape shape, Vector2 origin, float k, Color colour)
    {
        Vector2[] Map(Vector2[] pts)
        {
            var mapped = new Vector2[pts.Length];
            for (var i = 0; i < pts.Length; i++) mapped[i] = origin + pts[i] * k;
            return mapped;
        }
        foreach (var fill in shape.Fills)
        {
            if (fill.Length < 3) continue;
            var indices = new int[(fill.Length - 2) * 3];
            // Fan around point 0, valid only for convex outlines: five points give (0,1,2),
            // (0,2,3), (0,3,4).
            for (var i = 0; i < fill.Length - 2; i++) { indices[i * 3] = 0; indices[i * 3 + 1] = i + 1; indices[i * 3 + 2] = i + 2; }
            _commands.Add(new DrawTriangles(Map(fill), indices, colour));
        }
        // Strokes come after fills in the list; those under two points are skipped, and the width
        // scales with k like the points.
        foreach (var stroke in shape.Strokes)
            if (stroke.Length >= 2) _commands.Add(new DrawLine(Map(stroke), strokeWidth * k, colour));
        if (shape.ClosedStrokes is { } closed)
            foreach (var stroke in closed)
                if (stroke.Length >= 2) _commands.Add(new DrawLine(Map(stroke), strokeWidth * k, colour, Closed: true));
    }
}
