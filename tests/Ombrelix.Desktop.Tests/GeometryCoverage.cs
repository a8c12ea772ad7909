/*
 * Turns a buffer of indexed triangles into one painted area that tests can compare with the area
 * of an ideal shape.
 */
using Ombrelix.Desktop.Rendering.Geometry;

namespace Ombrelix.Desktop.Tests;

internal static class GeometryCoverage
{
    /// <summary>The alpha-weighted area of the triangles: what the shapes paint, in square pixels.</summary>
    public static double Of(GeometryBuffer b)
    {
        var v = b.Vertices;
        var idx = b.Indices;
        double sum = 0;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var (p0, p1, p2) = (v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
            // Half the cross product of two edges; Abs makes winding irrelevant, so overlapping
            // triangles add up instead of cancelling.
            var area = Math.Abs((p1.Position.X - p0.Position.X) * (p2.Position.Y - p0.Position.Y) - (p2.Position.X - p0.Position.X) * (p1.Position.Y - p0.Position.Y)) / 2.0;
            sum += area * (p0.Color.A + p1.Color.A + p2.Color.A) / 3.0 / 255.0;
        }
        return sum;
    }
}
