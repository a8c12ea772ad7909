/*
 * Turns a mesh command into screen-space triangles in the shared shape buffer. Draw selects the
 * texture and then calls AddMesh, which relies on the caller having done so and only appends
 * vertices and triangles.
 */
using System.Numerics;
using Ombrelix.Desktop.Rendering.Geometry;
using Ombrelix.Engine;

namespace Ombrelix.Desktop.Rendering.Shaders;

/// <summary>Mesh with the material's main texture (if any), tinted by its colour and the vertex colours.</summary>
public sealed class UnlitMeshRoutine : IShaderRoutine
{
    public void Draw(DrawMesh command, IWorldDrawContext context)
    {
        var texture = command.Material.mainTexture;
        context.UseTexture(texture);
        AddMesh(command, context, textured: texture is not null);
    }

    /// <summary>The mesh's triangles in screen space, with its UVs (v flipped) or the solid texel.</summary>
    internal static void AddMesh(DrawMesh command, IWorldDrawContext context, bool textured)
    {
        var mesh = command.Mesh;
        var buffer = context.Shapes.Buffer;
        var tint = command.Material.color;
        var m = command.LocalToWorld * command.WorldToScreen;
        var vertices = mesh.vertices;
        var uv = mesh.uv;
        var colors = mesh.colors;
        var solid = context.Shapes.SolidUv;
        // The buffer may already hold other shapes, so mesh indices are shifted by this: with 100
        // vertices present, index 2 becomes 102.
        var first = buffer.VertexCount;
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = Vector3.Transform(vertices[i], m);
            var c = colors is not null && i < colors.Length ? ColorMath.Multiply(tint, colors[i]) : tint;
            // A v of 0.25 becomes 0.75; a vertex without a UV gets (0, 1), the flipped form of (0,
            // 0).
            var (u, v) = !textured ? (solid.X, solid.Y) : i < uv.Length ? (uv[i].X, 1f - uv[i].Y) : (0f, 1f);
            buffer.AddVertex(new Vector2(p.X, p.Y), ColorMath.Premultiplied(c), u, v);
        }
        var tris = mesh.triangles;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            // The unsigned casts turn a negative index into a huge one, so one comparison rejects
            // both ends; only that triangle is dropped.
            if ((uint)tris[i] >= (uint)vertices.Length || (uint)tris[i + 1] >= (uint)vertices.Length || (uint)tris[i + 2] >= (uint)vertices.Length) continue;
            buffer.AddTriangle(first + tris[i], first + tris[i + 1], first + tris[i + 2]);
        }
    }
}
