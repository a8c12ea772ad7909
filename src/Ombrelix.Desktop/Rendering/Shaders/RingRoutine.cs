using System.Numerics;
using Ombrelix.Desktop.Rendering.Geometry;
using Ombrelix.Engine;

namespace Ombrelix.Desktop.Rendering.Shaders;

/// <summary>A circle line on the ground: centre (x, z) and radius in world units, line width in pixels.</summary>
public sealed class RingRoutine : IShaderRoutine
{
    public const string ShaderName = "Ombrelix/Ring";

    public void Draw(DrawMesh command, IWorldDrawContext context)
    {
        var m = command.Material;
        var center = m.GetVector("_Center");
        var radius = m.GetFloat("_Radius") * WorldProjection.PixelsPerUnit(command.WorldToScreen);
        var width = m.GetFloat("_Width");
        if (radius <= 0 || width <= 0) return;
        var c = WorldProjection.ToScreen(new Vector3(center.X, 0, center.Y), command.WorldToScreen);
        context.UseTexture(null);
        context.Shapes.Annulus(c, radius - width / 2f, radius + width / 2f, ColorMath.Premultiplied(m.GetColor("_Color")));
    }
}
