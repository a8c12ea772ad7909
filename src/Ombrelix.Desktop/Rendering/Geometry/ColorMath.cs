/*
 * Prepares colours for premultiplied blending by clamping channels and then scaling them by alpha.
 */
using Microsoft.Xna.Framework;

namespace Ombrelix.Desktop.Rendering.Geometry;

/// <summary>Conversions from engine colours to the premultiplied colours the renderer blends with.</summary>
public static class ColorMath
{
    /// <summary>
    /// Clamping comes first, so no channel exceeds alpha: (2, 0.5, 0, 0.5) becomes (0.5, 0.25, 0,
    /// 0.5).
    /// </summary>
    public static Color Premultiplied(Engine.Color c, float alphaScale = 1f)
    {
        var a = Math.Clamp(c.a * alphaScale, 0f, 1f);
        return new Color(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    public static Color Premultiplied(Engine.Color32 c) => Premultiplied((Engine.Color)c);

    public static Engine.Color Multiply(Engine.Color x, Engine.Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
}
