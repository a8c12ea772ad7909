using System.Globalization;
using System.Text;

namespace Ombrelix.Server.Rain.Nowcast;

/// <summary>A rectangle of a grid's cells: columns [Column, Column + Columns), rows [Row, Row + Rows).</summary>
public readonly record struct GridWindow(int Column, int Row, int Columns, int Rows);

/// <summary>
/// Critical success index (hits ÷ (hits + misses + false alarms)) of forecasts and of persistence (the last
/// observation held), per rain-rate threshold and lead, summed over every scored forecast. A cell counts where
/// both the observation and the forecast have data.
/// </summary>
public sealed class ForecastVerification
{
    private readonly long[,,] _forecast, _persistence; // [threshold, lead, hits | misses | false alarms]

    public ForecastVerification(IReadOnlyList<float> thresholds, IReadOnlyList<int> leadMinutes)
    {
        Thresholds = thresholds.ToArray();
        LeadMinutes = leadMinutes.ToArray();
        _forecast = new long[Thresholds.Count, LeadMinutes.Count, 3];
        _persistence = new long[Thresholds.Count, LeadMinutes.Count, 3];
    }

    public static ForecastVerification Standard() => new([1f, 5f], [10, 20, 30]);

    public IReadOnlyList<float> Thresholds { get; }
    public IReadOnlyList<int> LeadMinutes { get; }

    /// <summary>Scores one lead (an index into <see cref="LeadMinutes"/>) of one forecast and of persistence against what was observed.</summary>
    public void Add(int lead, ReadOnlySpan<float> observed, ReadOnlySpan<float> forecast, ReadOnlySpan<float> persistence)
    {
        for (int t = 0; t < Thresholds.Count; t++)
        {
            Count(observed, forecast, Thresholds[t], _forecast, t, lead);
            Count(observed, persistence, Thresholds[t], _persistence, t, lead);
        }
    }

    /// <summary>As <see cref="Add(int, ReadOnlySpan{float}, ReadOnlySpan{float}, ReadOnlySpan{float})"/>, over the cells of a window of grids <paramref name="gridColumns"/> wide.</summary>
    public void Add(int lead, ReadOnlySpan<float> observed, ReadOnlySpan<float> forecast, ReadOnlySpan<float> persistence, int gridColumns, GridWindow window)
    {
        if (window.Column < 0 || window.Row < 0 || window.Columns < 1 || window.Rows < 1 || window.Column + window.Columns > gridColumns
            || (long)(window.Row + window.Rows) * gridColumns > observed.Length)
            throw new ArgumentOutOfRangeException(nameof(window), window, $"Outside the grid of {gridColumns} columns and {observed.Length / Math.Max(1, gridColumns)} rows.");
        for (int y = window.Row; y < window.Row + window.Rows; y++)
        {
            int start = y * gridColumns + window.Column;
            Add(lead, observed.Slice(start, window.Columns), forecast.Slice(start, window.Columns), persistence.Slice(start, window.Columns));
        }
    }

    private static void Count(ReadOnlySpan<float> observed, ReadOnlySpan<float> predicted, float threshold, long[,,] into, int t, int lead)
    {
        if (observed.Length != predicted.Length)
            throw new ArgumentException($"The observation holds {observed.Length} cells, the prediction {predicted.Length}.");
        long hits = 0, misses = 0, falseAlarms = 0;
        for (int i = 0; i < observed.Length; i++)
        {
            float o = observed[i], p = predicted[i];
            if (float.IsNaN(o) || float.IsNaN(p))
                continue;
            bool seen = o >= threshold, said = p >= threshold;
            if (seen && said)
                hits++;
            else if (seen)
                misses++;
            else if (said)
                falseAlarms++;
        }
        into[t, lead, 0] += hits;
        into[t, lead, 1] += misses;
        into[t, lead, 2] += falseAlarms;
    }

    public double ForecastCsi(int threshold, int lead) => Csi(_forecast, threshold, lead);
    public double PersistenceCsi(int threshold, int lead) => Csi(_persistence, threshold, lead);

    private static double Csi(long[,,] counts, int t, int lead)
    {
        long all = counts[t, lead, 0] + counts[t, lead, 1] + counts[t, lead, 2];
        return all == 0 ? double.NaN : (double)counts[t, lead, 0] / all;
    }

    /// <summary>The scores as a Markdown table: one row per threshold, the leads side by side.</summary>
    public string Table(string forecastName = "forecast")
    {
        var leads = string.Join(" / ", LeadMinutes);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"| threshold | lead | persistence (last frame held) | {forecastName} |\n|---|---|---|---|\n");
        for (int t = 0; t < Thresholds.Count; t++)
        {
            string persistence = string.Join(" / ", Enumerable.Range(0, LeadMinutes.Count).Select(l => Format(PersistenceCsi(t, l))));
            string forecast = string.Join(" / ", Enumerable.Range(0, LeadMinutes.Count).Select(l => Format(ForecastCsi(t, l))));
            text.Append(CultureInfo.InvariantCulture, $"| {Thresholds[t]:0.#} mm/h | {leads} min | {persistence} | {forecast} |\n");
        }
        return text.ToString();
    }

    private static string Format(double csi) => double.IsNaN(csi) ? "–" : csi.ToString("0.000", CultureInfo.InvariantCulture);
}
