namespace Ombrelix.Server.Rain.Nowcast;

/// <summary>
/// What the estimators share: the grid's size, the three frames as <see cref="CoarseRain"/> on cells of about
/// <c>coarseKm</c>, and the checks of what comes in.
/// </summary>
public abstract class CoarseMotionEstimator : IMotionEstimator
{
    private protected CoarseMotionEstimator(int columns, int rows, double cellKm, double coarseKm)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(rows, 1);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellKm);
        Columns = columns;
        Rows = rows;
        int factor = CoarseRain.FactorFor(cellKm, coarseKm);
        CoarseKm = cellKm * factor;
        Older = new CoarseRain(columns, rows, factor);
        Previous = new CoarseRain(columns, rows, factor);
        Latest = new CoarseRain(columns, rows, factor);
    }

    public int Columns { get; }
    public int Rows { get; }

    /// <summary>The size of the coarse cells in km.</summary>
    public double CoarseKm { get; }

    private protected CoarseRain Older { get; }
    private protected CoarseRain Previous { get; }
    private protected CoarseRain Latest { get; }

    public void Estimate(ReadOnlySpan<float> older, ReadOnlySpan<float> previous, ReadOnlySpan<float> latest, double minutesBetween, MotionField motion)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(minutesBetween);
        if (motion.Columns != Columns || motion.Rows != Rows)
            throw new ArgumentException($"The motion field is {motion.Columns}×{motion.Rows}, the grid {Columns}×{Rows}.", nameof(motion));
        Older.Fill(older);
        Previous.Fill(previous);
        Latest.Fill(latest);
        EstimateFilled(minutesBetween, motion);
    }

    /// <summary>The motion from <see cref="Older"/>, <see cref="Previous"/> and <see cref="Latest"/>, just filled.</summary>
    private protected abstract void EstimateFilled(double minutesBetween, MotionField motion);
}
