namespace Ombrelix.Server.Rain.Nowcast;

/// <summary>
/// Estimates the motion of the rain from the last three observations of a grid, taken
/// <c>minutesBetween</c> apart. Rain rates are in mm/h, row-major, with <see cref="float.NaN"/> where the
/// grid has no data. The result is written into <c>motion</c>, which must have the grid's size.
/// </summary>
public interface IMotionEstimator
{
    void Estimate(ReadOnlySpan<float> older, ReadOnlySpan<float> previous, ReadOnlySpan<float> latest, double minutesBetween, MotionField motion);
}
