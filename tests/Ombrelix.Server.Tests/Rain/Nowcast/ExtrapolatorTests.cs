using Ombrelix.Server.Rain.Nowcast;

namespace Ombrelix.Server.Tests.Rain.Nowcast;

public class ExtrapolatorTests
{
    private const int Columns = 120, Rows = 100;

    private static MotionField Uniform(float u, float v, int columns = Columns, int rows = Rows)
    {
        var motion = new MotionField(columns, rows);
        Array.Fill(motion.U, u);
        Array.Fill(motion.V, v);
        return motion;
    }

    private static float[][] Minutes(int count, int cells = Columns * Rows) => Enumerable.Range(0, count).Select(_ => new float[cells]).ToArray();

    [Theory]
    [InlineData(0.8f, -0.4f)]
    [InlineData(-0.35f, 0.65f)]
    [InlineData(1.0f, 0.0f)]
    public void A_blob_lands_where_its_motion_takes_it_and_keeps_its_rain(float u, float v)
    {
        var latest = RainPatterns.Blob(Columns, Rows, 50, 50);
        var minutes = Minutes(30);

        new Extrapolator(Columns, Rows).Forecast(latest, Uniform(u, v), minutes);

        var (_, _, before) = RainPatterns.Centroid(latest, Columns);
        foreach (int lead in new[] { 1, 10, 30 })
        {
            var (x, y, total) = RainPatterns.Centroid(minutes[lead - 1], Columns);
            Assert.Equal(50 + lead * u, x, 0.15);
            Assert.Equal(50 + lead * v, y, 0.15);
            Assert.Equal(before, total, before * 0.02);
        }
        // Sampled once from the observation, not resampled every minute: the peak does not wash out.
        Assert.True(minutes[29].Max() > 0.9f * latest.Max(), $"peak {minutes[29].Max():0.00} of {latest.Max():0.00}");
    }

    [Fact]
    public void A_motion_that_turns_carries_the_rain_along_its_path()
    {
        // Solid rotation about the grid's centre, a quarter turn in 30 minutes: the rain follows the arc, not the tangent.
        const double omega = Math.PI / 2 / 30;
        var motion = new MotionField(Columns, Rows);
        for (int y = 0; y < Rows; y++)
            for (int x = 0; x < Columns; x++)
            {
                motion.U[y * Columns + x] = (float)(-omega * (y - 50));
                motion.V[y * Columns + x] = (float)(omega * (x - 60));
            }
        var minutes = Minutes(30);

        new Extrapolator(Columns, Rows).Forecast(RainPatterns.Blob(Columns, Rows, 90, 50), motion, minutes);

        var (cx, cy, _) = RainPatterns.Centroid(minutes[29], Columns);
        Assert.Equal(60, cx, 1.5);
        Assert.Equal(80, cy, 1.5);
    }

    [Fact]
    public void Rain_from_outside_the_grid_or_from_cells_without_data_counts_as_none()
    {
        var latest = new float[Columns * Rows];
        Array.Fill(latest, 4f);
        for (int y = 0; y < Rows; y++)
            for (int x = 60; x < 70; x++)
                latest[y * Columns + x] = float.NaN;
        var minutes = Minutes(10);

        new Extrapolator(Columns, Rows).Forecast(latest, Uniform(1f, 0f), minutes);

        var tenth = minutes[9];
        for (int y = 0; y < Rows; y++)
        {
            int row = y * Columns;
            Assert.All(Enumerable.Range(0, 9), x => Assert.Equal(0, tenth[row + x]));          // from beyond the left edge
            Assert.All(Enumerable.Range(11, 49), x => Assert.Equal(4f, tenth[row + x]));       // from inside the grid
            Assert.All(Enumerable.Range(60, 10), x => Assert.True(float.IsNaN(tenth[row + x]))); // still without data
            Assert.All(Enumerable.Range(71, 8), x => Assert.Equal(0, tenth[row + x]));         // from the cells without data
            Assert.All(Enumerable.Range(81, 39), x => Assert.Equal(4f, tenth[row + x]));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2.5)]
    [InlineData(4)]
    public void A_minute_between_two_frames_has_the_rain_where_it_was_then(double after)
    {
        // One blob seen at x = 40 and five minutes later at x = 50: between them it is one blob on the way,
        // as strong as at either end, not two faded copies.
        var earlier = RainPatterns.Blob(Columns, Rows, 40, 50);
        var later = RainPatterns.Blob(Columns, Rows, 50, 50);
        var between = new float[Columns * Rows];

        new Extrapolator(Columns, Rows).Between(earlier, later, Uniform(2f, 0f), 5, after, between);

        var (x, y, _) = RainPatterns.Centroid(between, Columns);
        Assert.Equal(40 + 2 * after, x, 0.1);
        Assert.Equal(50, y, 0.1);
        Assert.True(between.Max() > 0.97f * earlier.Max(), $"peak {between.Max():0.00} of {earlier.Max():0.00}");
    }

    [Fact]
    public void The_minutes_between_frames_blend_towards_the_later_frame_by_time()
    {
        // Still rain that grows from 2 to 7 mm/h: each minute between weighs the two frames by its distance to them.
        var earlier = new float[Columns * Rows];
        var later = new float[Columns * Rows];
        Array.Fill(earlier, 2f);
        Array.Fill(later, 7f);
        earlier[5] = float.NaN;
        var between = new float[Columns * Rows];
        var extrapolator = new Extrapolator(Columns, Rows);

        for (int minute = 0; minute <= 5; minute++)
        {
            extrapolator.Between(earlier, later, Uniform(0, 0), 5, minute, between);
            Assert.Equal(2f + minute, between[Columns * 50 + 60], 4);
            Assert.True(float.IsNaN(between[5]));
        }
    }
}
