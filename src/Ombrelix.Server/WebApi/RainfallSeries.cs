using System.Globalization;
using Ombrelix.Server.Faults;
using Ombrelix.Server.Rain;

namespace Ombrelix.Server.WebApi;

/// <summary>
/// The rainfall of the last 72 hours at a point, from the rain field: 432 ten-minute and 72 hourly steps,
/// oldest first. A step's time is the end of its interval; <c>rainfall</c> is the amount in the step and
/// <c>rainfallAmount</c> the amount accumulated since the start of the 72 hours.
/// </summary>
public sealed class RainfallSeries(IRainField field, TimeProvider time, FaultState faults)
{
    public const int Hours = 72;
    public const int TenMinuteSteps = Hours * 6;
    private const int SamplesPerStep = 5;
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm";

    public RainFallList For(float latitude, float longitude, string clusterId)
    {
        var now = time.GetUtcNow().UtcDateTime.AddMinutes(-faults.StaleMinutesFor(clusterId));
        var latestTenMinutes = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute / 10 * 10, 0, DateTimeKind.Utc);
        var latestHour = new DateTime(now.Year, now.Month, now.Day, now.Hour, 0, 0, DateTimeKind.Utc);

        // Ten-minute amounts far enough back to cover both series: the hourly one ends up to 50 minutes earlier.
        var first = latestHour.AddHours(-Hours);
        var count = (int)((latestTenMinutes - first).TotalMinutes / 10);
        var amounts = new double[count];
        for (var i = 0; i < count; i++)
            amounts[i] = AmountMm(latitude, longitude, first.AddMinutes(10 * i));

        var tenMinutes = Accumulate(count - TenMinuteSteps, TenMinuteSteps, 1, first, amounts);
        var hourly = Accumulate(0, Hours, 6, first, amounts);
        return new RainFallList(tenMinutes, hourly);
    }

    private static List<RainFallDetail> Accumulate(int startIndex, int steps, int amountsPerStep, DateTime first, double[] amounts)
    {
        var series = new List<RainFallDetail>(steps);
        var total = 0.0;
        for (var step = 0; step < steps; step++)
        {
            var from = startIndex + step * amountsPerStep;
            var amount = 0.0;
            for (var k = 0; k < amountsPerStep; k++)
                amount += amounts[from + k];
            amount = Math.Round(amount, 2);
            total += amount;
            var end = first.AddMinutes(10 * (from + amountsPerStep));
            series.Add(new RainFallDetail(
                end.ToString(TimeFormat, CultureInfo.InvariantCulture),
                amount.ToString("0.00", CultureInfo.InvariantCulture),
                (float)Math.Round(total, 2)));
        }
        return series;
    }

    /// <summary>Rain in millimetres during the ten minutes from <paramref name="start"/>: mean intensity times 1/6 h.</summary>
    private double AmountMm(double latitude, double longitude, DateTime start)
    {
        var sum = 0.0;
        for (var s = 0; s < SamplesPerStep; s++)
            sum += field.IntensityMmPerHour(latitude, longitude, start.AddMinutes((s + 0.5) * 10.0 / SamplesPerStep));
        return Math.Max(0, sum / SamplesPerStep) / 6.0;
    }
}
