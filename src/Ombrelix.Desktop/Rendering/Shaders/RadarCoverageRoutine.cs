using System.Numerics;
using Ombrelix.Desktop.Rendering.Geometry;
using Ombrelix.Engine;

namespace Ombrelix.Desktop.Rendering.Shaders;

/// <summary>
/// Translucent discs with a border ring, one per radar: centres (x, z) and radii in world units, border width
/// in pixels. Overlapping discs are painted once, and a border wins over another disc's fill.
/// </summary>
public sealed class RadarCoverageRoutine : IShaderRoutine
{
    public const string ShaderName = "Ombrelix/RadarCoverage";

    public void Draw(DrawMesh command, IWorldDrawContext context)
    {
        var m = command.Material;
        var centers = m.GetVectorArray("_Centers");
        var radii = m.GetFloatArray("_Radii");
        var count = Math.Min(m.GetInt("_Count"), Math.Min(centers.Length, radii.Length));
        if (count <= 0) return;
        var fill = ColorMath.Premultiplied(m.GetColor("_FillColor"));
        var border = ColorMath.Premultiplied(m.GetColor("_BorderColor"));
        var borderWidth = Math.Max(0f, m.GetFloat("_BorderWidth"));
        var scale = WorldProjection.PixelsPerUnit(command.WorldToScreen);

        context.UseTexture(null);
        context.BeginUnion();
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < count; i++)
            {
                var r = radii[i] * scale;
                if (r <= 0) continue;
                var c = WorldProjection.ToScreen(new Vector3(centers[i].X, 0, centers[i].Y), command.WorldToScreen);
                var inner = Math.Max(0f, r - borderWidth);
                if (pass == 0) context.Shapes.Annulus(c, inner, r, border);
                else context.Shapes.Annulus(c, 0, inner, fill);
            }
        }
        context.EndUnion();
    }
}
