using Ombrelix.Engine;

namespace Map.Radar;

/// <summary>Flat squares for overlays whose picture the drawing routine makes from material parameters.</summary>
public static class OverlayMesh
{
    /// <summary>A square on the ground centred on its object, ±<paramref name="half"/> in x and z; reuses <paramref name="mesh"/>.</summary>
    public static Mesh Square(float half, Mesh? mesh = null)
    {
        half = Math.Max(1f, half);
        mesh ??= new Mesh { name = "overlay" };
        mesh.vertices = [new(-half, 0, -half), new(half, 0, -half), new(half, 0, half), new(-half, 0, half)];
        mesh.uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        mesh.triangles = [0, 2, 1, 0, 3, 2];
        return mesh;
    }
}
