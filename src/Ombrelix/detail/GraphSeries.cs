using System.Globalization;
using Detail.Model;
using Ombrelix.Engine;

namespace Detail.Graph;

/// <summary>The columns of one mode built from a series, and the scales (maxima, units, label texts) they use.</summary>
public sealed class GraphSeries
{
    private const string PlaceholderTimeFormat = "yyyy-MM-dd'T'HH:mm";

    public required GraphData[] Columns { get; init; }

    /// <summary>Index of the first column that holds a step.</summary>
    public int StartIdxHaveData { get; init; }

    public float RainfallMaxValue { get; init; }

    public float RainfallAmountMaxValue { get; init; }

    /// <summary>Builds the columns of a mode. <paramref name="toLocal"/> gives (date, time) of a UTC time in the user's zone.</summary>
    public static GraphSeries Build(IReadOnlyList<RainFallDetail>? series, bool tenMinutes, DateTime nowUtc, Func<DateTime, (string date, string time)> toLocal)
    {
        var n = tenMinutes ? GraphConfig.NUMBER_COLUME_STEP_10_MINUTE : GraphConfig.NUMBER_COLUME_STEP_1_HOUR;
        var step = tenMinutes ? GraphConfig.STEP_BACK_10_MINUTES : GraphConfig.STEP_BACK_1_HOUR;
        if (series is { Count: > 0 })
        {
            try
            {
                var placed = Place(series, n, step, toLocal, scale: true);
                MarkInProgress(placed.Columns, series[^1].observationTime, step, nowUtc);
                return placed;
            }
            catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentOutOfRangeException)
            {
                // A value far beyond any rain cannot be put on a scale, nor columns counted back from a time at the
                // start of the calendar: such a series is as unreadable as one with a word in it.
                Log.Warning("The rainfall series could not be read: " + ex.Message);
            }
        }
        return Place(Placeholder(n, step, nowUtc), n, step, toLocal, scale: false);
    }

    /// <summary>The latest column is in progress while now lies within its step (its time plus one step is still ahead).</summary>
    private static void MarkInProgress(GraphData[] columns, string? latestText, int step, DateTime nowUtc)
    {
        if (columns.Length == 0 || string.IsNullOrEmpty(latestText)) return;
        var latest = ParseUtc(latestText);
        columns[^1].inProgress = nowUtc < latest.AddMinutes(-step);
    }

    /// <summary>N steps of the mode ending now (minutes cut to a multiple of ten), every one without a value.</summary>
    public static List<RainFallDetail> Placeholder(int n, int stepMinutes, DateTime nowUtc)
    {
        var latest = new DateTime(nowUtc.Year, nowUtc.Month, nowUtc.Day, nowUtc.Hour, nowUtc.Minute / 10 * 10, 0, DateTimeKind.Utc);
        var steps = new List<RainFallDetail>(n);
        for (var i = n - 1; i >= 0; i--)
            steps.Add(new RainFallDetail
            {
                observationTime = latest.AddMinutes(stepMinutes * i).ToString(PlaceholderTimeFormat, CultureInfo.InvariantCulture),
                rainfall = "-1",
                rainfallAmount = -1,
            });
        return steps;
    }

    private static GraphSeries Place(IReadOnlyList<RainFallDetail> series, int n, int step, Func<DateTime, (string date, string time)> toLocal, bool scale)
    {
        var columns = new GraphData[n];
        var latestText = series[^1].observationTime;
        var latest = string.IsNullOrEmpty(latestText) ? (DateTime?)null : ParseUtc(latestText);
        for (var i = 0; i < n; i++)
        {
            var column = new GraphData();
            if (latest is { } last) (column.date, column.time) = toLocal(last.AddMinutes(step * (n - 1 - i)));
            columns[i] = column;
        }

        // Steps are placed from the right; a series longer than the graph keeps its latest steps.
        var placed = Math.Min(series.Count, n);
        var start = n - placed;
        var skip = series.Count - placed;
        var values = new float?[placed];
        var amounts = new float[placed];
        float maxRain = 0, maxAmount = 0;
        for (var k = 0; k < placed; k++)
        {
            var detail = series[skip + k];
            values[k] = string.IsNullOrEmpty(detail.rainfall) ? null : ParseNumber(detail.rainfall);
            amounts[k] = detail.rainfallAmount;
            if (values[k] is { } v && v > maxRain) maxRain = v;
            if (amounts[k] > maxAmount) maxAmount = amounts[k];
        }

        if (scale)
        {
            var topLeft = GraphScale.Top(maxRain);
            var topRight = GraphScale.Top(maxAmount);
            GraphConfig.LEFT_UNIT = GraphScale.GetUnit(topLeft);
            GraphConfig.RIGHT_UNIT = GraphScale.GetUnit(topRight);
            for (var k = 0; k < placed; k++)
            {
                var column = columns[start + k];
                column.rainfallAmount = topRight == 0 ? 0 : GraphScale.Pixels(amounts[k], topRight);
                column.rainfall = values[k] is not { } v ? null : topLeft == 0 ? 0 : GraphScale.Pixels(v, topLeft);
            }
        }
        return new GraphSeries
        {
            Columns = columns,
            StartIdxHaveData = start,
            RainfallMaxValue = scale ? maxRain : 0,
            RainfallAmountMaxValue = scale ? maxAmount : 0,
        };
    }

    private static float ParseNumber(string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw new FormatException($"\"{text}\" is not a rainfall amount.");
        return value;
    }

    private static DateTime ParseUtc(string text)
    {
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time))
            throw new FormatException($"\"{text}\" is not an observation time.");
        return DateTime.SpecifyKind(time, DateTimeKind.Utc);
    }
}

/// <summary>The scale rules: a maximum rounded up to a top, ten intervals of a unit, and the label texts.</summary>
public static class GraphScale
{
    public const int Labels = GraphConfig.NUMBER_VERTICAL_PART_IN_BACKGROUND + 1;

    // Worked in decimal: 0.3f × 10 is 3.0000001 in binary floating point and would round up to 4.
    public static float RoundValue(float v) => (float)RoundValue((decimal)v);

    private static decimal RoundValue(decimal v)
    {
        if (v < 1) return Math.Ceiling(v * 10) / 10;
        if (v < 10) return Math.Ceiling(v);
        return Math.Ceiling(v / 10) * 10;
    }

    /// <summary>The value at the top of the scale for the maximum <paramref name="max"/>.</summary>
    public static float Top(float max)
    {
        var r = RoundValue((decimal)max);
        return (float)RoundValue(r + r / 50);
    }

    public static float GetUnit(float top)
        => top < 1 ? 0.1f : (float)Math.Round((decimal)top / 10, 1, MidpointRounding.AwayFromZero);

    /// <summary>Height in pixels of <paramref name="value"/> on a scale whose top is <paramref name="top"/>.</summary>
    public static int Pixels(float value, float top)
        => (int)Math.Round((decimal)value * GraphConfig.DRAWABLE_HEIGHT / (decimal)Math.Max(top, 1), MidpointRounding.ToEven);

    /// <summary>The 11 label texts of a side, bottom first; all empty when the maximum is not positive.</summary>
    public static string[] LabelTexts(float max, float unit)
    {
        var texts = new string[Labels];
        for (var j = 0; j < Labels; j++)
        {
            if (max <= 0) { texts[j] = ""; continue; }
            var value = (decimal)unit * j;
            if (max < 1) value = Math.Round(value, 2, MidpointRounding.ToEven);
            else if (max < 10) value = Math.Round(value, 1, MidpointRounding.ToEven);
            texts[j] = value.ToString("F1", CultureInfo.InvariantCulture);
        }
        return texts;
    }

    /// <summary>Index of the column whose date the label shows at content position <paramref name="x"/> (0 or negative).</summary>
    public static int DateColumn(float x, int columns)
        => Math.Clamp((int)(Math.Abs(x - GraphConfig.DATE_PROBE_X) / GraphConfig.CELL_WIDTH), 0, Math.Max(0, columns - 1));
}
