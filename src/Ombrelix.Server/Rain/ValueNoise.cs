/*
 * Sample blends the eight lattice values around a point, four in each of two time layers, and
 * Fractal combines two such samples. The values are hashed from coordinates and salt, so nothing
 * is stored and equal inputs give equal results.
 */
namespace Ombrelix.Server.Rain;

/// <summary>Smooth deterministic noise in [0, 1) over space and time, from hashed lattice values.</summary>
public static class ValueNoise
{
    public static double Sample(double x, double y, double t, long salt)
    {
        // Floor, unlike a cast, rounds down below zero too: -0.3 gives cell -1 with fraction 0.7,
        // so cells join without a seam at the origin.
        long x0 = (long)Math.Floor(x), y0 = (long)Math.Floor(y), t0 = (long)Math.Floor(t);
        double fx = Smooth(x - x0), fy = Smooth(y - y0), ft = Smooth(t - t0);
        double Layer(long tt)
        {
            double a = Lerp(Lattice(x0, y0, tt, salt), Lattice(x0 + 1, y0, tt, salt), fx);
            double b = Lerp(Lattice(x0, y0 + 1, tt, salt), Lattice(x0 + 1, y0 + 1, tt, salt), fx);
            return Lerp(a, b, fy);
        }
        return Lerp(Layer(t0), Layer(t0 + 1), ft);
    }

    /// <summary>Two octaves, still in [0, 1).</summary>
    public static double Fractal(double x, double y, double t, long salt) =>
        (2 * Sample(x, y, t, salt) + Sample(2.03 * x + 17.1, 2.03 * y - 5.3, 1.7 * t, salt + 1)) / 3;

    /// <summary>
    /// The top 53 bits, scaled by 2^-53, fit a double exactly and stay below 1.
    /// </summary>
    private static double Lattice(long x, long y, long t, long salt) =>
        (StableHash.Of(x, y, t, salt) >> 11) * (1.0 / (1UL << 53));

    /// <summary>
    /// The slope is zero at 0 and 1, so neighbouring cells meet without a crease; 0.25 becomes
    /// 0.0625 * 2.5 = 0.15625.
    /// </summary>
    private static double Smooth(double f) => f * f * (3 - 2 * f);

    private static double Lerp(double a, double b, double f) => a + (b - a) * f;
}
