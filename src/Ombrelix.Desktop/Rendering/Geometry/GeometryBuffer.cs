/*
 * Collects vertices and triangle indices in two growing arrays until the renderer submits and
 * clears them. Callers add vertices first and then join them by the indices AddVertex returned,
 * which hold only until Clear.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;

namespace Ombrelix.Desktop.Rendering.Geometry;

/// <summary>
/// Screen-space triangles waiting to be drawn with one texture and one set of render states. Positions are
/// engine pixels (origin bottom left, y up); colours are premultiplied.
/// </summary>
public sealed class GeometryBuffer
{
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096];
    private int[] _indices = new int[8192];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public ReadOnlySpan<VertexPositionColorTexture> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);
    /// <summary>
    /// Growing replaces the array, so fetch it again after adding; only the first VertexCount
    /// entries are current.
    /// </summary>
    internal VertexPositionColorTexture[] VertexArray => _vertices;
    internal int[] IndexArray => _indices;

    public bool IsEmpty => IndexCount == 0;

    public int AddVertex(Vector2 position, Color color, float u = 0, float v = 0)
    {
        if (VertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount] = new VertexPositionColorTexture(new Vector3(position.X, position.Y, 0), color, new Microsoft.Xna.Framework.Vector2(u, v));
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        // One doubling is enough, as the array starts far larger than the three slots needed.
        if (IndexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[IndexCount++] = a;
        _indices[IndexCount++] = b;
        _indices[IndexCount++] = c;
    }

    /// <summary>
    /// Corners must follow the perimeter, because the quad is split along a–c.
    /// </summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// Keeps the arrays, so later batches reuse their capacity.
    /// </summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }
}
