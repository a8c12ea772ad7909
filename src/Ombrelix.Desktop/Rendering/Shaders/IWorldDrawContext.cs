using System.Numerics;
using Ombrelix.Desktop.Rendering.Geometry;
using EngineTexture = Ombrelix.Engine.Texture2D;

namespace Ombrelix.Desktop.Rendering.Shaders;

/// <summary>What a shader routine may use: screen-space geometry with a texture, and union drawing.</summary>
public interface IWorldDrawContext
{
    /// <summary>Shapes go here; positions in engine screen pixels, premultiplied colours.</summary>
    ShapeBuilder Shapes { get; }

    /// <summary>Following geometry samples this texture (filter and wrap from the texture); null for untextured.</summary>
    void UseTexture(EngineTexture? texture);

    /// <summary>
    /// Following geometry samples an R8 texture through <paramref name="palette"/>, texel by texel (point filtered).
    /// False when the texture has nothing to show yet; draw nothing then.
    /// </summary>
    bool UseIndexedTexture(EngineTexture texture, Ombrelix.Engine.Color32[] palette);

    /// <summary>Until <see cref="EndUnion"/>, each pixel is painted by the first shape that covers it only.</summary>
    void BeginUnion();

    void EndUnion();
}

public static class WorldProjection
{
    /// <summary>A world point (x, y, z) in engine screen pixels.</summary>
    public static Vector2 ToScreen(Vector3 world, Matrix4x4 worldToScreen)
    {
        var s = Vector3.Transform(world, worldToScreen);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Screen pixels per world unit along the ground (x axis) for this camera matrix.</summary>
    public static float PixelsPerUnit(Matrix4x4 worldToScreen)
    {
        var x = Vector3.TransformNormal(Vector3.UnitX, worldToScreen);
        return new Vector2(x.X, x.Y).Length();
    }
}
