using System.Globalization;
using Ombrelix.Server.Faults;
using Ombrelix.Server.Rain;

namespace Ombrelix.Server.WebApi;

/// <summary>
/// The rainfall of the last 72 hours at a point, from the point archive: 432 ten-minute and 72 hourly steps,
/// oldest first. A step's time is the end of its interval; <c>rainfall</c> is the amount in the step, empty where
/// the archive has a gap (an hour with any gap has no value either), and <c>rainfallAmount</c> the amount
/// accumulated since the start of the 72 hours, which a gap adds nothing to.
/// </summary>
public sealed class RainfallSeries(IPointRain rain, TimeProvider time, FaultState faults)
{
    public const int Hours = 72;
    public const int TenMinuteSteps = Hours * 6;
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm";

    public RainFallList For(float latitude, float longitude, string clusterId)
    {
        var now = time.GetUtcNow().UtcDateTime.AddMinutes(-faults.StaleMinutesFor(clusterId));
        var latestTenMinutes = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute / 10 * 10, 0, DateTimeKind.Utc);
        var latestHour = new DateTime(now.Year, now.Month, now.Day, now.Hour, 0, 0, DateTimeKind.Utc);

        // Ten-minute amounts far enough back to cover both series: the hourly one ends up to 50 minutes earlier.
        var first = latestHour.AddHours(-Hours);
        var count = (int)((latestTenMinutes - first).TotalMinutes / 10);
        var amounts = new double?[count];
        for (var i = 0; i < count; i++)
            amounts[i] = rain.TenMinuteAmountMm(clusterId, latitude, longitude, first.AddMinutes(10 * i));

        var tenMinutes = Accumulate(count - TenMinuteSteps, TenMinuteSteps, 1, first, amounts);
        var hourly = Accumulate(0, Hours, 6, first, amounts);
        return new RainFallList(tenMinutes, hourly);
    }

    private static List<RainFallDetail> Accumulate(int startIndex, int steps, int amountsPerStep, DateTime first, double?[] amounts)
    {
        var series = new List<RainFallDetail>(steps);
        var total = 0.0;
        for (var step = 0; step < steps; step++)
        {
            var from = startIndex + step * amountsPerStep;
            var amount = 0.0;
            var complete = true;
            for (var k = 0; k < amountsPerStep; k++)
            {
                complete &= amounts[from + k].HasValue;
                amount += amounts[from + k] ?? 0;
            }
            amount = Math.Round(amount, 2);
            total += amount;
            var end = first.AddMinutes(10 * (from + amountsPerStep));
            series.Add(new RainFallDetail(
                end.ToString(TimeFormat, CultureInfo.InvariantCulture),
                complete ? amount.ToString("0.00", CultureInfo.InvariantCulture) : "",
                (float)Math.Round(total, 2)));
        }
        return series;
    }
}
