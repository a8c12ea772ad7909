namespace Ombrelix.Server.Rain.Nowcast;

/// <summary>
/// The nowcast of one grid: the motion from the last three observations and the forecast minutes carried
/// along it, into buffers kept between calls. Not thread-safe: one instance per grid and worker.
/// </summary>
public sealed class Nowcaster
{
    public const int DefaultForecastMinutes = 30;

    private readonly IMotionEstimator _estimator;
    private readonly Extrapolator _extrapolator;
    private readonly float[][] _minutes;

    /// <param name="cellKm">Size of a grid cell in km.</param>
    /// <param name="estimator">The motion estimator for this grid; Lucas–Kanade when null (it scores a little ahead of block matching on the Dutch replay, most at 5 mm/h).</param>
    public Nowcaster(int columns, int rows, double cellKm, IMotionEstimator? estimator = null, int forecastMinutes = DefaultForecastMinutes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(forecastMinutes, 1);
        _estimator = estimator ?? new LucasKanadeMotion(columns, rows, cellKm);
        _extrapolator = new Extrapolator(columns, rows);
        Motion = new MotionField(columns, rows);
        _minutes = new float[forecastMinutes][];
        for (int i = 0; i < forecastMinutes; i++)
            _minutes[i] = new float[columns * rows];
    }

    public int Columns => Motion.Columns;
    public int Rows => Motion.Rows;

    /// <summary>The motion found by the last <see cref="Forecast"/> or <see cref="EstimateMotion"/> (cells per minute).</summary>
    public MotionField Motion { get; }

    /// <summary>The forecast of the last <see cref="Forecast"/>: element i is lead i + 1 minutes (mm/h, NaN without data). Overwritten by the next call.</summary>
    public IReadOnlyList<float[]> Minutes => _minutes;

    /// <summary>Estimates the motion from three observations <paramref name="minutesBetween"/> apart and forecasts the minutes after the latest.</summary>
    public void Forecast(ReadOnlySpan<float> older, ReadOnlySpan<float> previous, ReadOnlySpan<float> latest, double minutesBetween)
    {
        EstimateMotion(older, previous, latest, minutesBetween);
        _extrapolator.Forecast(latest, Motion, _minutes);
    }

    /// <summary>Only the motion, for <see cref="Between"/> without a forecast.</summary>
    public void EstimateMotion(ReadOnlySpan<float> older, ReadOnlySpan<float> previous, ReadOnlySpan<float> latest, double minutesBetween) =>
        _estimator.Estimate(older, previous, latest, minutesBetween, Motion);

    /// <summary>A minute between two observations along <see cref="Motion"/>.</summary>
    public void Between(ReadOnlySpan<float> earlier, ReadOnlySpan<float> later, double minutesBetween, double minutesAfterEarlier, Span<float> target) =>
        _extrapolator.Between(earlier, later, Motion, minutesBetween, minutesAfterEarlier, target);
}
