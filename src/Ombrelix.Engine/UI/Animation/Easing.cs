/*
 * Turns progress, clamped to 0..1, into an eased fraction; at 0.5, Linear gives 0.5 and OutCubic
 * gives 0.875.
 */
namespace Ombrelix.Engine.UI;

public enum Ease { Linear, OutCubic, InOutCubic }

public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
            _ => t,
        };
    }
}
