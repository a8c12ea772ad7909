using System.Numerics;

namespace Ombrelix.Engine;

/// <summary>Triangle geometry in local space.</summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Color32[]? _colors;
    private int[] _triangles = [];
    private int _boundsVersion = -1;
    private (Vector3 min, Vector3 max) _bounds;

    public string name { get; set; } = "";

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? []; MarkChanged(); } }
    public Vector2[] uv { get => _uv; set { _uv = value ?? []; MarkChanged(); } }
    public Color32[]? colors { get => _colors; set { _colors = value; MarkChanged(); } }
    public int[] triangles { get => _triangles; set { _triangles = value ?? []; MarkChanged(); } }

    /// <summary>
    /// Raised whenever geometry is replaced, so hosts can rebuild their buffers. Assigning an array raises it;
    /// after editing an array in place, call <see cref="MarkChanged"/>.
    /// </summary>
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

    /// <summary>The local bounding box, cached until the next change.</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        if (_boundsVersion == Version) return _bounds;
        var v = _vertices;
        if (v.Length == 0) _bounds = (Vector3.Zero, Vector3.Zero);
        else
        {
            var min = v[0];
            var max = v[0];
            foreach (var p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            _bounds = (min, max);
        }
        _boundsVersion = Version;
        return _bounds;
    }
}
