using System.Numerics;

namespace Ombrelix.Engine;

/// <summary>Triangle geometry in local space.</summary>
public sealed class Mesh
{
    public string name { get; set; } = "";
    public Vector3[] vertices { get; set; } = [];
    public Vector2[] uv { get; set; } = [];
    public Color32[]? colors { get; set; }
    public int[] triangles { get; set; } = [];

    /// <summary>Raised whenever geometry is replaced, so hosts can rebuild their buffers.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>A quad on the XZ plane (y = 0) from (0,0) to (width, depth), UV (0,0) at the origin.</summary>
    public static Mesh Quad(float width, float depth, string name = "Quad") => new()
    {
        name = name,
        vertices = [new(0, 0, 0), new(width, 0, 0), new(width, 0, depth), new(0, 0, depth)],
        uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        triangles = [0, 2, 1, 0, 3, 2],
    };

    public (Vector3 min, Vector3 max) Bounds()
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }
}
