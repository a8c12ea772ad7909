/*
 * Feeds both motion estimators three synthetic rain grids whose displacement is known and checks
 * the vectors they return. Estimators and Shifts supply the names and vectors, Create turns a name
 * into an estimator, and Estimate runs it on the frames, oldest first, into a fresh MotionField.
 * AssertMotion then judges the worst wet cell of the latest frame, while MeanOver averages a
 * chosen region. The last test goes through Nowcaster instead, on grids down to a single cell.
 */
using Ombrelix.Server.Rain.Nowcast;

namespace Ombrelix.Server.Tests.Rain.Nowcast;

/// <summary>
/// Both estimators on fields moved by known vectors between three frames five minutes apart (1 km cells).
/// Tolerance: every cell with at least 1 mm/h in the latest frame within 0.06 cells per minute (0.3 cells per
/// frame interval) of the true motion on each axis.
/// </summary>
public class MotionEstimatorTests
{
    /// <summary>
    /// Shifts are given in cells per frame and motion in cells per minute, so expected values are
    /// divided by Interval: a shift of 3.0 becomes 0.6.
    /// </summary>
    private const int Columns = 160, Rows = 150, Interval = 5;
    private const float Tolerance = 0.06f;

    public static TheoryData<string> Estimators => new() { "lucas-kanade", "block-matching" };

    /// <summary>
    /// The grid size given here must match the frames passed to the estimator, which is why the
    /// small-grid test overrides both defaults. An unknown name throws.
    /// </summary>
    internal static IMotionEstimator Create(string name, int columns = Columns, int rows = Rows) => name switch
    {
        "lucas-kanade" => new LucasKanadeMotion(columns, rows, 1.0),
        "block-matching" => new BlockMatchingMotion(columns, rows, 1.0),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    public static TheoryData<string, double, double> Shifts()
    {
        // Two estimators times six vectors give twelve cases: whole and fractional shifts, both
        // signs, one below a cell, and (7, 5), which is 1.4 and 1.0 cells per minute.
        var data = new TheoryData<string, double, double>();
        foreach (var estimator in new[] { "lucas-kanade", "block-matching" })
            foreach (var (dx, dy) in new[] { (3.0, 0.0), (-2.0, 4.0), (2.5, -1.5), (-4.25, -3.75), (0.4, 0.2), (7.0, 5.0) })
                data.Add(estimator, dx, dy);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shifts))]
    public void A_field_moved_by_a_known_vector_gives_that_vector_back(string estimator, double dx, double dy)
    {
        // Each frame is generated from the same seed and moved from the origin by t times the
        // vector, so displacement is the only difference: for (7, 5) the last frame lies at (14,
        // 10).
        var frames = Enumerable.Range(0, 3).Select(t => RainPatterns.Storms(Columns, Rows, t * dx, t * dy)).ToArray();

        var motion = Estimate(estimator, frames);

        AssertMotion(motion, frames[2], (float)(dx / Interval), (float)(dy / Interval), (x, y) => true);
    }

    [Theory]
    [MemberData(nameof(Estimators))]
    public void A_still_field_gives_no_motion_anywhere(string estimator)
    {
        var field = RainPatterns.Storms(Columns, Rows, 0, 0);

        var motion = Estimate(estimator, [field, field, field]);

        // Dry cells are checked here as well as wet ones, with a limit twelve times tighter than
        // Tolerance.
        Assert.All(motion.U.Concat(motion.V), m => Assert.InRange(m, -0.005f, 0.005f));
    }

    [Theory]
    [MemberData(nameof(Estimators))]
    public void A_field_half_dry_moves_with_its_wet_half(string estimator)
    {
        const double dx = 3.5, dy = -2.0;
        // The wet edge travels with the pattern: by the last frame it has moved 7 columns, from 80
        // to 87. Columns 90 to 109, averaged below, are therefore dry in all three frames.
        var frames = Enumerable.Range(0, 3).Select(t => RainPatterns.Storms(Columns, Rows, t * dx, t * dy, seed: 3, wetColumns: Columns / 2)).ToArray();

        var motion = Estimate(estimator, frames);

        AssertMotion(motion, frames[2], (float)(dx / Interval), (float)(dy / Interval), (x, y) => true);
        // The dry half next to the rain carries the rain's motion too, so rain moving into it is not held back.
        var (u, v) = MeanOver(motion, (x, y) => x >= Columns / 2 + 10 && x < Columns / 2 + 30);
        Assert.InRange(u, dx / Interval - Tolerance, dx / Interval + Tolerance);
        Assert.InRange(v, dy / Interval - Tolerance, dy / Interval + Tolerance);
    }

    [Theory]
    [MemberData(nameof(Estimators))]
    public void Cells_without_data_neither_stop_nor_drag_the_rain(string estimator)
    {
        const double dx = -3.0, dy = 2.0;
        // A fixed corner without data over part of the rain, as beyond a radar's range.
        static bool NoData(int x, int y) => x > 110 && y > 90;
        // The mask is tested on grid coordinates, not moved ones, so its edge stands still while
        // the rain passes under it. An estimator that took that edge for rain would be pulled
        // towards zero.
        var frames = Enumerable.Range(0, 3).Select(t => RainPatterns.Storms(Columns, Rows, t * dx, t * dy, seed: 11, noData: NoData)).ToArray();

        var motion = Estimate(estimator, frames);

        AssertMotion(motion, frames[2], (float)(dx / Interval), (float)(dy / Interval), (x, y) => !NoData(x, y));
    }

    [Theory]
    [MemberData(nameof(Estimators))]
    public void Without_rain_the_field_is_still(string estimator)
    {
        var dry = new float[Columns * Rows];
        var motion = Estimate(estimator, [dry, dry, dry]);
        // The comparison is exact: with nothing to track, even a tiny residual motion fails.
        Assert.All(motion.U.Concat(motion.V), m => Assert.Equal(0, m));
    }

    private static MotionField Estimate(string estimator, float[][] frames)
    {
        var motion = new MotionField(Columns, Rows);
        Create(estimator).Estimate(frames[0], frames[1], frames[2], Interval, motion);
        return motion;
    }

    private static void AssertMotion(MotionField motion, float[] latest, float u, float v, Func<int, int, bool> where)
    {
        int wet = 0;
        float worst = 0;
        for (int y = 0; y < Rows; y++)
            for (int x = 0; x < Columns; x++)
            {
                int i = y * Columns + x;
                // Written as a negation so that NaN is skipped too, since a comparison with NaN is
                // false; "latest[i] < 1" would let those cells through.
                if (!(latest[i] >= 1) || !where(x, y))
                    continue;
                wet++;
                // The error is the larger of the two axes, not the vector's length. Math.Max
                // passes NaN on, so a NaN motion in a wet cell makes the final assertion fail.
                worst = Math.Max(worst, Math.Max(Math.Abs(motion.U[i] - u), Math.Abs(motion.V[i] - v)));
            }
        // Without enough wet cells worst could stay 0 and the test would pass having compared
        // nothing.
        Assert.True(wet > 500, $"only {wet} wet cells");
        Assert.True(worst <= Tolerance, $"worst error {worst:0.000} cells/min over {wet} wet cells (true motion {u:0.000}, {v:0.000})");
    }

    /// <summary>
    /// The region must hold at least one cell; with none, the division gives NaN.
    /// </summary>
    private static (double U, double V) MeanOver(MotionField motion, Func<int, int, bool> where)
    {
        double su = 0, sv = 0;
        int n = 0;
        for (int y = 0; y < Rows; y++)
            for (int x = 0; x < Columns; x++)
                if (where(x, y))
                {
                    su += motion.U[y * Columns + x];
                    sv += motion.V[y * Columns + x];
                    n++;
                }
        return (su / n, sv / n);
    }

    [Theory]
    [InlineData("lucas-kanade", 1, 1)]
    [InlineData("lucas-kanade", 7, 3)]
    [InlineData("lucas-kanade", 40, 9)]
    [InlineData("block-matching", 1, 1)]
    [InlineData("block-matching", 7, 3)]
    [InlineData("block-matching", 40, 9)]
    public void Grids_smaller_than_a_block_or_a_pyramid_still_give_a_finite_forecast(string estimator, int columns, int rows)
    {
        var frames = Enumerable.Range(0, 3).Select(t => RainPatterns.Blob(columns, rows, columns / 2.0 + t, rows / 2.0, sigma: 2)).ToArray();
        // One infinite reading in the latest frame must not spread into the motion or into any
        // forecast minute, which the two assertions below check.
        frames[2][0] = float.PositiveInfinity;
        var nowcaster = new Nowcaster(columns, rows, 1.0, Create(estimator, columns, rows));

        nowcaster.Forecast(frames[0], frames[1], frames[2], Interval);

        Assert.All(nowcaster.Motion.U.Concat(nowcaster.Motion.V), m => Assert.True(float.IsFinite(m)));
        Assert.All(nowcaster.Minutes.SelectMany(m => m), r => Assert.True(float.IsFinite(r) && r >= 0));
    }
}
