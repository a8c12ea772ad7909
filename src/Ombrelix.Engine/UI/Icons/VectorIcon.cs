/*
 * Turns an icon's point lists into triangle and line commands, scaled evenly and centred in the
 * rect. OnPopulate derives one scale and one origin, and its local Map applies both to each
 * outline, so fills and strokes stay aligned. Fills are added to the context first, then open
 * strokes, then closed ones.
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
        // The shorter side sets the scale, so the icon is never distorted: a Box of 24 in a 48 by
        // 30 rect gives k = 1.25, and a stroke width of 2 becomes 2.5.
        var k = side / shape.Box;
        var origin = new Vector2(screenRect.center.X - side / 2, screenRect.center.Y - side / 2);
        Vector2[] Map(Vector2[] pts) => pts.Select(p => origin + p * k).ToArray();
        var colour = context.Fade(effectiveColor);
        foreach (var fill in shape.Fills)
        {
            if (fill.Length < 3) continue;
            var indices = new int[(fill.Length - 2) * 3];
            // Triangle fan around point 0: four points give 0,1,2 and 0,2,3. It matches the
            // outline when the shape is convex.
            for (var i = 0; i < fill.Length - 2; i++) { indices[i * 3] = 0; indices[i * 3 + 1] = i + 1; indices[i * 3 + 2] = i + 2; }
            context.Add(new DrawTriangles(Map(fill), indices, colour));
        }
        foreach (var stroke in shape.Strokes)
            if (stroke.Length >= 2) context.Add(new DrawLine(Map(stroke), strokeWidth * k, colour));
        if (shape.ClosedStrokes is { } closed)
            foreach (var stroke in closed)
                if (stroke.Length >= 2) context.Add(new DrawLine(Map(stroke), strokeWidth * k, colour, Closed: true));
    }
}
