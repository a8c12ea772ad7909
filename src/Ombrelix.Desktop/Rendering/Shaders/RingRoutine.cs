using System.Numerics;
using Ombrelix.Desktop.Rendering.Geometry;
using Ombrelix.Engine;
using P = Map.Overlays.ShaderParameters.Ring;

namespace Ombrelix.Desktop.Rendering.Shaders;

/// <summary>A circle line on the ground: the first centre (world x, y, z), drawn between the radius and the outer radius in world units.</summary>
public sealed class RingRoutine : IShaderRoutine
{
    public const string ShaderName = P.Shader;

    public void Draw(DrawMesh command, IWorldDrawContext context)
    {
        var m = command.Material;
        var centers = m.GetVectorArray(P.Centers);
        if (centers.Length == 0 || m.GetInt(P.Count) <= 0) return;
        var scale = WorldProjection.PixelsPerUnit(command.WorldToScreen);
        var inner = m.GetFloat(P.Radius) * scale;
        var outer = m.GetFloat(P.OuterRadius) * scale;
        if (inner <= 0 || outer <= inner) return;
        var c = WorldProjection.ToScreen(new Vector3(centers[0].X, 0, centers[0].Z), command.WorldToScreen);
        context.UseTexture(null);
        context.Shapes.Annulus(c, inner, outer, ColorMath.Premultiplied(m.GetColor(P.Color)));
    }
}
