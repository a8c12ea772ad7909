/*
 * Builds the icons once, as IconShape values made of point arrays with y up. P makes one point and
 * Arc samples a curve into a polyline. Open lines go in as strokes, solid parts as convex fills
 * and full circles as closed strokes. Users of an icon share its arrays, so changing a point
 * changes it for all of them.
 */
using System.Numerics;

namespace Ombrelix.Engine.UI;

/// <summary>The app's line icons, drawn in a 24-unit box.</summary>
public static class Icons
{
    private static Vector2 P(float x, float y) => new(x, y);

    private static Vector2[] Arc(float cx, float cy, float r, float fromDeg, float toDeg, int segments = 24)
    {
        // One point more than segments, so both ends of the arc are included.
        var pts = new Vector2[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            // Degrees run counter-clockwise from the right. The float product comes before the
            // division, so no fraction is cut off: from 60 to 330 in 24 segments, i = 1 gives 60 +
            // 270 / 24 = 71.25.
            var a = (fromDeg + (toDeg - fromDeg) * i / segments) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    public static readonly IconShape Menu = IconShape.Lines([P(4, 7), P(20, 7)], [P(4, 12), P(20, 12)], [P(4, 17), P(20, 17)]);
    public static readonly IconShape Close = IconShape.Lines([P(6, 6), P(18, 18)], [P(6, 18), P(18, 6)]);
    public static readonly IconShape Back = IconShape.Lines([P(15, 5), P(8, 12), P(15, 19)]);
    public static readonly IconShape ChevronRight = IconShape.Lines([P(9, 5), P(16, 12), P(9, 19)]);
    /// <summary>
    /// With y up, the tip at y = 9 lies below the ends at 15.
    /// </summary>
    public static readonly IconShape ChevronDown = IconShape.Lines([P(6, 15), P(12, 9), P(18, 15)]);
    public static readonly IconShape ChevronUp = IconShape.Lines([P(6, 9), P(12, 15), P(18, 9)]);
    public static readonly IconShape Plus = IconShape.Lines([P(12, 5), P(12, 19)], [P(5, 12), P(19, 12)]);
    public static readonly IconShape Minus = IconShape.Lines([P(5, 12), P(19, 12)]);
    public static readonly IconShape Check = IconShape.Lines([P(5, 12), P(10, 7), P(19, 17)]);
    public static readonly IconShape Play = new(Array.Empty<Vector2[]>(), [[P(8, 5), P(19, 12), P(8, 19)]]);
    /// <summary>
    /// Two polygons, since one convex fill cannot leave the gap between the bars.
    /// </summary>
    public static readonly IconShape Pause = new(Array.Empty<Vector2[]>(), [[P(7, 5), P(10, 5), P(10, 19), P(7, 19)], [P(14, 5), P(17, 5), P(17, 19), P(14, 19)]]);
    public static readonly IconShape Stop = new(Array.Empty<Vector2[]>(), [[P(7, 7), P(17, 7), P(17, 17), P(7, 17)]]);
    public static readonly IconShape StepBack = new([[P(6, 6), P(6, 18)]], [[P(18, 6), P(18, 18), P(8, 12)]]);
    public static readonly IconShape StepForward = new([[P(18, 6), P(18, 18)]], [[P(6, 6), P(16, 12), P(6, 18)]]);
    /// <summary>
    /// The arc starts at 60°, about (15.5, 18.1), inside the filled arrowhead, and stops at 330° to
    /// leave a 90° gap.
    /// </summary>
    public static readonly IconShape Reload = new([Arc(12, 12, 7, 60, 330)], [[P(15.5f, 19.5f), P(12.5f, 14.5f), P(18.5f, 14.5f)]]);
    /// <summary>The reload arrow around a clock hand: reloading on a timer.</summary>
    public static readonly IconShape AutoReload = new([Arc(12, 12, 8, 60, 330), [P(12, 8), P(12, 12), P(14.5f, 13.5f)]], [[P(16.5f, 20.5f), P(13.5f, 15.5f), P(19.5f, 15.5f)]]);
    /// <summary>
    /// The handle starts about 6.36 from the ring's centre, just outside its radius of 6.
    /// </summary>
    public static readonly IconShape Search = new([[P(14.5f, 9.5f), P(20, 4)]], Array.Empty<Vector2[]>(), 24f, [Arc(10, 14, 6, 0, 360)]);
    public static readonly IconShape Location = new([[P(12, 2), P(12, 6)], [P(12, 18), P(12, 22)], [P(2, 12), P(6, 12)], [P(18, 12), P(22, 12)]], Array.Empty<Vector2[]>(), 24f, [Arc(12, 12, 6, 0, 360)]);
    public static readonly IconShape Rings = new(Array.Empty<Vector2[]>(), Array.Empty<Vector2[]>(), 24f, [Arc(12, 12, 9, 0, 360), Arc(12, 12, 4.5f, 0, 360)]);
    public static readonly IconShape Radar = new([[P(12, 12), P(18, 18)]], Array.Empty<Vector2[]>(), 24f, [Arc(12, 12, 9, 0, 360), Arc(12, 12, 1.5f, 0, 360, 8)]);
    public static readonly IconShape Pin = new([Arc(12, 14, 6, -40, 220)], Array.Empty<Vector2[]>(), 24f, null);
    public static readonly IconShape Trash = IconShape.Lines([P(5, 18), P(19, 18)], [P(7, 18), P(8, 4), P(16, 4), P(17, 18)], [P(10, 20), P(14, 20)]);
    /// <summary>
    /// Lines makes open strokes, so the first point is repeated to close the outline.
    /// </summary>
    public static readonly IconShape Edit = IconShape.Lines([P(5, 5), P(5, 9), P(16, 20), P(20, 16), P(9, 5), P(5, 5)]);
    public static readonly IconShape Clock = new([[P(12, 7), P(12, 12), P(15.5f, 14)]], Array.Empty<Vector2[]>(), 24f, [Arc(12, 12, 9, 0, 360)]);
    public static readonly IconShape Info = new([[P(12, 6), P(12, 13)], [P(12, 16), P(12, 17)]], Array.Empty<Vector2[]>(), 24f, [Arc(12, 12, 9, 0, 360)]);
}
