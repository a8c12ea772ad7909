/*
 * Builds shapes with ShapeBuilder and checks the triangles it leaves in the buffer. Most tests
 * work out the ideal area by formula and compare it with GeometryCoverage, within a small
 * tolerance for curves made of straight segments. The shadow test looks at single vertices
 * instead, and the last one checks the segment count by itself.
 */
using Microsoft.Xna.Framework;
using Ombrelix.Desktop.Rendering.Geometry;
using Rect = Ombrelix.Engine.Rect;
using Vector2 = System.Numerics.Vector2;

namespace Ombrelix.Desktop.Tests;

/// <summary>
/// The anti-aliasing ramps are centred on the true edge, so the alpha-weighted area of the triangles equals the
/// area of the ideal shape. Overlapping or missing triangles, or ramps on the wrong side, change that sum.
/// </summary>
public class ShapeBuilderTests
{
    /// <summary>
    /// Gives each case an empty buffer, since the coverage sum takes in everything the buffer
    /// holds.
    /// </summary>
    private static (GeometryBuffer, ShapeBuilder) NewBuilder()
    {
        var buffer = new GeometryBuffer();
        return (buffer, new ShapeBuilder(buffer));
    }

    [Theory]
    [InlineData(200, 100, 0)]
    [InlineData(200, 100, 12)]
    [InlineData(40, 40, 20)]
    [InlineData(40, 20, 100)] // radius larger than the shape: clamped to a stadium
    public void Rounded_rect_covers_its_area(float w, float h, float radius)
    {
        var (buffer, shapes) = NewBuilder();
        shapes.RoundedRect(new Rect(10, 20, w, h), radius, Color.White);
        // The same clamp the builder must apply: 40 × 20 with radius 100 becomes radius 10.
        var r = Math.Min(radius, Math.Min(w, h) / 2f);
        // Each rounded corner loses r² − πr²/4, four of them (4 − π)r². For the stadium that is
        // 800 − 85.8 ≈ 714.
        var ideal = w * h - (4 - Math.PI) * r * r;
        Assert.InRange(GeometryCoverage.Of(buffer), ideal * 0.995, ideal * 1.005);
    }

    [Theory]
    [InlineData(12, 1)]
    [InlineData(12, 3)]
    [InlineData(0, 2)]
    [InlineData(8, 0.5f)]
    public void Border_covers_a_band_inside_the_edge(float radius, float width)
    {
        var (buffer, shapes) = NewBuilder();
        const float W = 300, H = 120;
        shapes.RoundedBorder(new Rect(0, 0, W, H), radius, width, Color.White);
        double Area(float inset)
        {
            // The inner edge keeps the same corner centres, so its radius shrinks by the inset and
            // stops at 0. With radius 12 and width 1, the inner shape is 298 × 118 with radius 11.
            var r = Math.Max(0, radius - inset);
            return (W - 2 * inset) * (H - 2 * inset) - (4 - Math.PI) * r * r;
        }
        var ideal = Area(0) - Area(width);
        Assert.InRange(GeometryCoverage.Of(buffer), ideal * 0.98, ideal * 1.02);
    }

    [Theory]
    [InlineData(0, 50)]
    [InlineData(40, 50)]
    [InlineData(49.5f, 50)]
    [InlineData(0, 20000)]
    public void Annulus_covers_its_area(float inner, float outer)
    {
        var (buffer, shapes) = NewBuilder();
        shapes.Annulus(new Vector2(3, 4), inner, outer, Color.White);
        var ideal = Math.PI * (outer * outer - inner * inner);
        Assert.InRange(GeometryCoverage.Of(buffer), ideal * 0.995, ideal * 1.005);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(6f)]
    public void Straight_line_covers_length_times_width(float width)
    {
        var (buffer, shapes) = NewBuilder();
        // The collinear middle point and the repeated end point must add no area. Ends are flush:
        // at width 6, square caps would add 36 to 600, well beyond the 1 % allowed.
        shapes.Polyline([new(0, 0), new(50, 0), new(100, 0), new(100, 0)], width, Color.White, closed: false);
        Assert.InRange(GeometryCoverage.Of(buffer), 100 * width * 0.99, 100 * width * 1.01);
    }

    [Fact]
    public void Shadow_fades_to_transparent_at_its_outer_edge()
    {
        var (buffer, shapes) = NewBuilder();
        var rect = new Rect(100, 100, 200, 80);
        shapes.RoundedShadow(rect, 12, 24, Color.Black * 0.1f);
        var v = buffer.Vertices;
        var outermost = 0f;
        for (var i = 0; i < v.Length; i++)
        {
            // Distance outside the rectangle along each axis, 0 within its span; the larger of the
            // two is kept.
            var dx = Math.Max(Math.Max(rect.xMin - v[i].Position.X, v[i].Position.X - rect.xMax), 0);
            var dy = Math.Max(Math.Max(rect.yMin - v[i].Position.Y, v[i].Position.Y - rect.yMax), 0);
            var d = MathF.Max(dx, dy);
            if (d >= 11.9f) Assert.Equal(0, v[i].Color.A);
            outermost = Math.Max(outermost, d);
        }
        // A shadow size of 24 reaches 12 px beyond the rectangle, half its size. The lower bound
        // shows that it gets that far, so the alpha check above really met some vertices.
        Assert.InRange(outermost, 11.9f, 12.1f);
    }

    [Fact]
    public void Circle_segments_keep_chords_close_to_the_arc_at_any_size()
    {
        foreach (var r in new[] { 2f, 10f, 100f, 1000f, 100000f })
        {
            var n = ShapeBuilder.CircleSegments(r);
            // The sagitta is the largest gap between a chord and its arc. At radius 100, 45
            // segments are enough to bring it under 0.25 px.
            var sagitta = r * (1 - Math.Cos(Math.PI / n));
            // A count of exactly 8192 is accepted whatever gap it leaves.
            Assert.True(sagitta <= 0.25 || n == 8192, $"radius {r}: {n} segments leave {sagitta:F2} px");
        }
    }
}
