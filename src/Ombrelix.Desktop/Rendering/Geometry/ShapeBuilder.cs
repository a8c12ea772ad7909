/*
 * Turns rectangles, borders, shadows, lines and rings into triangles with soft edges. Most shapes
 * are built from closed contours: Fan fills the innermost one, and Band joins neighbouring
 * contours, letting the GPU blend between their colours. Polyline instead writes four vertices
 * across the line at each point. Contours joined by Band need equal point counts, so each shape
 * fixes its segment count once. Triangles are only appended to the buffer, so the caller chooses
 * the texture beforehand.
 */
using Microsoft.Xna.Framework;
using Rect = Ombrelix.Engine.Rect;
using Vector2 = System.Numerics.Vector2;

namespace Ombrelix.Desktop.Rendering.Geometry;

/// <summary>
/// Tessellates UI and overlay shapes into a <see cref="GeometryBuffer"/>. Edges get a one-pixel alpha ramp
/// centred on the true edge, which anti-aliases them without multisampling. All inputs are engine pixels.
/// </summary>
public sealed class ShapeBuilder(GeometryBuffer buffer)
{
    /// <summary>
    /// Half the ramp's width: full colour half a pixel inside the edge, transparent half a pixel
    /// outside.
    /// </summary>
    private const float Feather = 0.5f;
    private const float MaxMiter = 4f;

    /// <summary>
    /// Scratch lists reused by the shape methods to avoid allocating; each contour overwrites its
    /// list, so one instance must not build two shapes at once.
    /// </summary>
    private readonly List<Vector2> _a = new();
    private readonly List<Vector2> _b = new();
    private readonly List<Vector2> _normals = new();

    public GeometryBuffer Buffer => buffer;

    /// <summary>Where a texture-less shape samples its (white) texel.</summary>
    public Vector2 SolidUv { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// For a left edge at x 10 the solid fan starts at 10.5 and the band fades to transparent at
    /// 9.5, so coverage is half at the true edge.
    /// </summary>
    public void RoundedRect(Rect rect, float radius, Color fill)
    {
        if (rect.width <= 0 || rect.height <= 0 || fill.A == 0) return;
        var n = CornerSegments(radius);
        RoundedContour(rect, radius, -Feather, n, _a);
        Fan(_a, fill);
        RoundedContour(rect, radius, Feather, n, _b);
        Band(_a, fill, _b, Color.Transparent);
    }

    /// <summary>A border of <paramref name="width"/> pixels inside the rectangle's edge.</summary>
    public void RoundedBorder(Rect rect, float radius, float width, Color color)
    {
        if (rect.width <= 0 || rect.height <= 0 || width <= 0 || color.A == 0) return;
        var n = CornerSegments(radius);
        if (width < 1f)
        {
            // A band thinner than a pixel: a one-pixel ramp each side of its middle, peaking at its coverage.
            var thin = color * width;
            // Offsets are negative towards the inside. A width of 0.5 is centred at -0.25, peaks
            // at half the colour and fades out at 0.75 and -1.25.
            var mid = -width / 2f;
            RoundedContour(rect, radius, mid + 1f, n, _a);
            RoundedContour(rect, radius, mid, n, _b);
            Band(_a, Color.Transparent, _b, thin);
            RoundedContour(rect, radius, mid - 1f, n, _a);
            Band(_b, thin, _a, Color.Transparent);
            return;
        }
        // The two lists take turns, the inner contour of one band serving as the outer one of the
        // next. For a width of 3, colour rises from offset 0.5 to -0.5, stays solid to -2.5 and is
        // gone at -3.5.
        RoundedContour(rect, radius, Feather, n, _a);
        RoundedContour(rect, radius, -Feather, n, _b);
        Band(_a, Color.Transparent, _b, color);
        RoundedContour(rect, radius, -width + Feather, n, _a);
        Band(_b, color, _a, color);
        RoundedContour(rect, radius, -width - Feather, n, _b);
        Band(_a, color, _b, Color.Transparent);
    }

    /// <summary>A soft shadow: the shape's alpha falls off smoothly over <paramref name="blur"/> pixels around its edge.</summary>
    public void RoundedShadow(Rect rect, float radius, float blur, Color color)
    {
        if (rect.width <= 0 || rect.height <= 0 || blur <= 0 || color.A == 0) return;
        const int Steps = 6;
        // Stops the inner contours at half the shorter side, where the rectangle has already
        // shrunk to a line or point.
        var maxInset = Math.Min(rect.width, rect.height) / 2f;
        // Sized for a radius beyond the largest ring's, since all rings must have the same number
        // of points.
        var n = CornerSegments(radius + blur);
        // The lists swap after each ring, so the next one is never built over the ring it must
        // join.
        List<Vector2> prev = _a, next = _b;
        Color prevColor = default;
        for (var i = 0; i <= Steps; i++)
        {
            var t = i / (float)Steps;
            // Runs from half the blur inside the edge to half outside: a blur of 8 goes from -4 to
            // 4 in six steps.
            var offset = Math.Max(-maxInset, (t - 0.5f) * blur);
            // A smoothstep curve, flat at both ends: the shadow has full colour at t 0, half at
            // 0.5 and none at 1.
            var s = t * t * (3 - 2 * t);
            var c = color * (1f - s);
            RoundedContour(rect, radius, offset, n, next);
            if (i == 0) Fan(next, c);
            else Band(prev, prevColor, next, c);
            (prev, next) = (next, prev);
            prevColor = c;
        }
    }

    /// <summary>A polyline of <paramref name="width"/> pixels with mitred joins (bevelled beyond a limit).</summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float width, Color color, bool closed)
    {
        // Coinciding neighbours would give a zero-length direction, whose normalised value is NaN.
        var pts = Dedupe(points, closed);
        if (pts.Count < 2 || width <= 0 || color.A == 0) return;
        var half = width / 2f;
        var solid = Math.Max(0f, half - Feather);
        // A width of 3 is solid to 1 pixel from the centre line and fades out at 2. Below one
        // pixel there is no solid core: the ramp stays one pixel a side and the colour is scaled
        // by the width instead.
        var fade = width < 1f ? 1f : half + Feather;
        var c = width < 1f ? color * width : color;
        var count = pts.Count;
        var segments = closed ? count : count - 1;
        _normals.Clear();
        for (var i = 0; i < segments; i++)
        {
            var d = pts[(i + 1) % count] - pts[i];
            // The unit normal to the left of the direction: (1, 0) gives (0, 1).
            _normals.Add(Vector2.Normalize(new Vector2(-d.Y, d.X)));
        }
        var baseIndex = buffer.VertexCount;
        for (var i = 0; i < count; i++)
        {
            Vector2 miter;
            float scale;
            // A closed line wraps round to its last segment; an open one uses the end segment's
            // normal twice, which cuts the end square.
            var nPrev = closed ? _normals[(i - 1 + segments) % segments] : _normals[Math.Max(0, i - 1)];
            var nNext = closed ? _normals[i % segments] : _normals[Math.Min(segments - 1, i)];
            var sum = nPrev + nNext;
            // When the line turns straight back, the normals cancel and have no usable average, so
            // the next segment's normal is taken.
            if (sum.LengthSquared() < 1e-6f) { miter = nNext; scale = 1f; }
            else
            {
                miter = Vector2.Normalize(sum);
                // Lengthening by one over the cosine of half the turn keeps the width constant
                // through the join: 1.41 for a right angle. The cap of 4 stops sharp turns from
                // growing long spikes.
                scale = Math.Min(MaxMiter, 1f / Math.Max(0.25f, Vector2.Dot(miter, nNext)));
            }
            var p = pts[i];
            // The order across the line is transparent, solid, solid, transparent; the quads below
            // rely on these four vertices per point.
            buffer.AddVertex(p + miter * (fade * scale), Color.Transparent, SolidUv.X, SolidUv.Y);
            buffer.AddVertex(p + miter * (solid * scale), c, SolidUv.X, SolidUv.Y);
            buffer.AddVertex(p - miter * (solid * scale), c, SolidUv.X, SolidUv.Y);
            buffer.AddVertex(p - miter * (fade * scale), Color.Transparent, SolidUv.X, SolidUv.Y);
        }
        for (var i = 0; i < segments; i++)
        {
            var a = baseIndex + i * 4;
            // The remainder leads the last segment of a closed line back to the first point.
            var b = baseIndex + (i + 1) % count * 4;
            for (var k = 0; k < 3; k++) buffer.AddQuad(a + k, b + k, b + k + 1, a + k + 1);
        }
    }

    /// <summary>A filled circle, or a ring when <paramref name="innerRadius"/> is positive, with smooth edges.</summary>
    public void Annulus(Vector2 center, float innerRadius, float outerRadius, Color color)
    {
        if (outerRadius <= 0 || outerRadius <= innerRadius || color.A == 0) return;
        // Taken from the outermost circle and used for all of them, so their points pair up in
        // Band.
        var n = CircleSegments(outerRadius + Feather);
        var band = outerRadius - Math.Max(0f, innerRadius);
        if (band < 1f)
        {
            var thin = color * band;
            var mid = outerRadius - band / 2f;
            Circle(center, mid + 1f, n, _a);
            Circle(center, mid, n, _b);
            Band(_a, Color.Transparent, _b, thin);
            // The inner ramp of a tiny ring would pass the centre; a negative radius would turn
            // the contour inside out.
            Circle(center, Math.Max(0f, mid - 1f), n, _a);
            Band(_b, thin, _a, Color.Transparent);
            return;
        }
        Circle(center, outerRadius + Feather, n, _a);
        Circle(center, outerRadius - Feather, n, _b);
        Band(_a, Color.Transparent, _b, color);
        if (innerRadius <= 0)
        {
            Fan(_b, color);
            return;
        }
        var solidEdge = _b;
        // A ring one pixel wide has its two ramps meeting, so no solid band is added. With radii 7
        // and 10 the solid part runs from 7.5 to 9.5.
        if (innerRadius + Feather < outerRadius - Feather)
        {
            Circle(center, innerRadius + Feather, n, _a);
            Band(_b, color, _a, color);
            solidEdge = _a;
        }
        // Builds the last contour in whichever list does not hold the solid edge.
        var fade = solidEdge == _a ? _b : _a;
        Circle(center, Math.Max(0f, innerRadius - Feather), n, fade);
        Band(solidEdge, color, fade, Color.Transparent);
    }

    /// <summary>Segments for a circle of this many pixels so that chords stay within a fifth of a pixel of the arc.</summary>
    public static int CircleSegments(float radiusPixels)
    {
        if (radiusPixels <= 1f) return 12;
        // The half angle at which a chord's middle lies 0.2 pixels inside the arc. A radius of 20
        // gives about 0.1415, and so 23 segments.
        var step = MathF.Acos(Math.Max(-1f, 1f - 0.2f / radiusPixels));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / step), 16, 8192);
    }

    /// <summary>
    /// Segments per quarter turn, growing with the square root of the radius: 16 gives 10. Nearly
    /// square corners get one.
    /// </summary>
    public static int CornerSegments(float radius) => radius <= 0.5f ? 1 : Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius) * 2.5f), 2, 32);

    /// <summary>
    /// The outline of <paramref name="rect"/> with corner <paramref name="radius"/>, grown by <paramref name="offset"/>
    /// (negative shrinks), counter-clockwise from the bottom right corner; always 4 × (segments + 1) points.
    /// </summary>
    public static void RoundedContour(Rect rect, float radius, float offset, int segments, List<Vector2> points)
    {
        points.Clear();
        // Opposite corners may not overlap, so the radius is at most half the shorter side.
        var r0 = Math.Clamp(radius, 0f, Math.Min(rect.width, rect.height) / 2f);
        var x0 = rect.xMin - offset;
        var y0 = rect.yMin - offset;
        var x1 = rect.xMax + offset;
        var y1 = rect.yMax + offset;
        // Shrinking past the middle would swap the sides, so they collapse onto it: a width of 4
        // from x 0, shrunk by 3, puts both at 2.
        if (x1 < x0) x0 = x1 = (x0 + x1) / 2f;
        if (y1 < y0) y0 = y1 = (y0 + y1) / 2f;
        // The radius changes with the offset, which keeps the corner arcs concentric and the gap
        // between contours even.
        var r = Math.Clamp(r0 + offset, 0f, Math.Min(x1 - x0, y1 - y0) / 2f);
        ReadOnlySpan<(float cx, float cy, float start)> corners =
        [
            (x1 - r, y0 + r, -MathF.PI / 2f),
            (x1 - r, y1 - r, 0f),
            (x0 + r, y1 - r, MathF.PI / 2f),
            (x0 + r, y0 + r, MathF.PI),
        ];
        foreach (var (cx, cy, start) in corners)
        {
            // Includes both ends of each arc. With a zero radius the points coincide but are still
            // added, because Band relies on the count.
            for (var i = 0; i <= segments; i++)
            {
                var angle = start + MathF.PI / 2f * i / segments;
                points.Add(new Vector2(cx + MathF.Cos(angle) * r, cy + MathF.Sin(angle) * r));
            }
        }
    }

    /// <summary>A regular polygon with the area of the circle, so that chords do not shrink the shape.</summary>
    private static void Circle(Vector2 center, float radius, int segments, List<Vector2> points)
    {
        points.Clear();
        var step = MathF.Tau / segments;
        // Makes the polygon's area equal to the circle's; with 16 segments the radius grows by
        // about 1.3%.
        radius *= MathF.Sqrt(step / MathF.Sin(step));
        for (var i = 0; i < segments; i++)
        {
            var angle = MathF.Tau * i / segments;
            points.Add(center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }
    }

    /// <summary>
    /// Fills a contour from the average of its points, which suits the convex outlines built here;
    /// the remainder closes the last triangle onto the first point.
    /// </summary>
    private void Fan(List<Vector2> contour, Color color)
    {
        var center = Vector2.Zero;
        foreach (var p in contour) center += p;
        center /= contour.Count;
        var c = buffer.AddVertex(center, color, SolidUv.X, SolidUv.Y);
        var first = buffer.VertexCount;
        foreach (var p in contour) buffer.AddVertex(p, color, SolidUv.X, SolidUv.Y);
        for (var i = 0; i < contour.Count; i++) buffer.AddTriangle(c, first + i, first + (i + 1) % contour.Count);
    }

    /// <summary>Joins two closed contours with the same number of points by a strip of quads.</summary>
    private void Band(List<Vector2> outer, Color outerColor, List<Vector2> inner, Color innerColor)
    {
        var o = buffer.VertexCount;
        foreach (var p in outer) buffer.AddVertex(p, outerColor, SolidUv.X, SolidUv.Y);
        var i0 = buffer.VertexCount;
        foreach (var p in inner) buffer.AddVertex(p, innerColor, SolidUv.X, SolidUv.Y);
        // Both contours are indexed by this count, so they must match in length and start at the
        // same corner or angle.
        var n = outer.Count;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            buffer.AddQuad(o + i, o + j, i0 + j, i0 + i);
        }
    }

    private static List<Vector2> Dedupe(ReadOnlySpan<Vector2> points, bool closed)
    {
        var list = new List<Vector2>(points.Length);
        // Compares with the last point kept, in squared pixels: points within 0.0001 pixel of it
        // are dropped.
        foreach (var p in points)
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], p) > 1e-8f) list.Add(p);
        // A closed outline that repeats its first point at the end would otherwise have a closing
        // segment of no length.
        if (closed && list.Count > 2 && Vector2.DistanceSquared(list[0], list[^1]) <= 1e-8f) list.RemoveAt(list.Count - 1);
        return list;
    }
}
