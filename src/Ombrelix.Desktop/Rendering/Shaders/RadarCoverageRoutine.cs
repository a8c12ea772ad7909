using System.Numerics;
using Ombrelix.Desktop.Rendering.Geometry;
using Ombrelix.Engine;
using P = Map.Overlays.ShaderParameters.Coverage;

namespace Ombrelix.Desktop.Rendering.Shaders;

/// <summary>
/// Translucent discs with a border ring, one per radar: centres (world x, y, z), inner and outer radii in world
/// units; filled inside the inner radius, bordered between the two. A slot without both radii draws nothing.
/// Overlapping discs are painted once, and a border wins over another disc's fill.
/// </summary>
public sealed class RadarCoverageRoutine : IShaderRoutine
{
    public const string ShaderName = P.Shader;

    public void Draw(DrawMesh command, IWorldDrawContext context)
    {
        var m = command.Material;
        var centers = m.GetVectorArray(P.Centers);
        var inner = m.GetFloatArray(P.Radii);
        var outer = m.GetFloatArray(P.OuterRadii);
        var count = Math.Min(m.GetInt(P.Count), Math.Min(centers.Length, Math.Min(inner.Length, outer.Length)));
        if (count <= 0) return;
        var fill = ColorMath.Premultiplied(m.GetColor(P.FillColor));
        var border = ColorMath.Premultiplied(m.GetColor(P.BorderColor));
        var scale = WorldProjection.PixelsPerUnit(command.WorldToScreen);

        context.UseTexture(null);
        context.BeginUnion();
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < count; i++)
            {
                if (inner[i] <= 0 || outer[i] <= 0) continue;
                var r = outer[i] * scale;
                var fillRadius = Math.Clamp(inner[i] * scale, 0f, r);
                var c = WorldProjection.ToScreen(new Vector3(centers[i].X, 0, centers[i].Z), command.WorldToScreen);
                if (pass == 0) context.Shapes.Annulus(c, fillRadius, r, border);
                else context.Shapes.Annulus(c, 0, fillRadius, fill);
            }
        }
        context.EndUnion();
    }
}
