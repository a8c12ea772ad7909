using System.Globalization;

namespace Cloud.Model;

/// <summary>
/// Rain times: 14-character UTC strings "yyyyMMddHHmmss". Ordinal string order is chronological order, so times
/// are compared as strings; they are parsed only where a difference or a step is computed.
/// </summary>
public static class RainTime
{
    public const string FORMAT = "yyyyMMddHHmmss";

    /// <summary>The smallest representable date in the wire form (year 1, 1 January, 00:00:00).</summary>
    public static readonly string MinValue = Format(DateTime.MinValue);

    public static int Compare(string? a, string? b) => string.CompareOrdinal(a ?? "", b ?? "");

    public static bool IsLater(string? time, string? than) => Compare(time, than) > 0;

    public static bool TryParse(string? text, out DateTime value)
        => DateTime.TryParseExact(text, FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    public static bool IsValid(string? text) => text is { Length: 14 } && TryParse(text, out _);

    /// <summary>The earliest and latest time the app takes: a day inside the calendar's ends, so that the timeline's steps and any zone's offset stay in it.</summary>
    public static readonly DateTime FirstUsable = DateTime.MinValue.AddDays(2), LastUsable = DateTime.MaxValue.AddDays(-2);

    /// <summary>A wire time the app can compute with and show in any zone (see <see cref="FirstUsable"/>).</summary>
    public static bool IsUsable(string? text) => text is { Length: 14 } && TryParse(text, out var t) && t >= FirstUsable && t <= LastUsable;

    public static string Format(DateTime value) => value.ToString(FORMAT, CultureInfo.InvariantCulture);

    /// <summary>
    /// Whole seconds from <paramref name="lastTime"/> to <paramref name="currentTime"/>
    /// (days·86400 + hours·3600 + minutes·60 + seconds); negative when the current time is earlier.
    /// </summary>
    public static long CalculateIntervalTime(DateTime lastTime, DateTime currentTime)
    {
        var span = currentTime - lastTime;
        return span.Days * 86400L + span.Hours * 3600L + span.Minutes * 60L + span.Seconds;
    }

    /// <summary>As above for two wire times; 0 when either is not a wire time.</summary>
    public static long CalculateIntervalTime(string? lastTime, string? currentTime)
        => TryParse(lastTime, out var a) && TryParse(currentTime, out var b) ? CalculateIntervalTime(a, b) : 0;
}
