namespace Ombrelix.Server.Rain;

/// <summary>
/// One rain feature at one instant: a capsule (a segment widened by a Gaussian fall-off) on the rain plane.
/// A convective cell has a short segment, a stratiform band a long one.
/// </summary>
public readonly record struct RainFeature(double X, double Y, double AxisX, double AxisY, double HalfLength, double Sigma, double PeakMmPerHour)
{
    /// <summary>Beyond this distance from the centre the feature adds nothing worth counting.</summary>
    public double Reach => HalfLength + 3 * Sigma;

    public double IntensityAt(double x, double y)
    {
        double dx = x - X, dy = y - Y;
        double along = Math.Clamp(dx * AxisX + dy * AxisY, -HalfLength, HalfLength);
        double ex = dx - along * AxisX, ey = dy - along * AxisY;
        double distanceSquared = ex * ex + ey * ey;
        double limit = 9 * Sigma * Sigma;
        return distanceSquared >= limit ? 0 : PeakMmPerHour * Math.Exp(-distanceSquared / (2 * Sigma * Sigma));
    }
}
