using NodaTime;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.Alerts;

/// <summary>The rules of a recipient's alert settings: which conditions are on, the hours, the interval.</summary>
public static class AlertRules
{
    /// <summary>The value of a threshold or interval that switches it off.</summary>
    public const int Off = -99;

    /// <summary>The recipient's threshold for a condition, or null when the condition is switched off.</summary>
    public static int? Threshold(MailRecipient recipient, AlertCondition condition)
    {
        var value = condition == AlertCondition.RainApproaching ? recipient.RainCloudAlertSetting : recipient.RainfallAmountAlertSetting;
        return value == Off ? null : value;
    }

    /// <summary>The zone of the recipient's settings; UTC when the identifier is not a known zone.</summary>
    public static DateTimeZone Zone(string identifier) => DateTimeZoneProviders.Tzdb.GetZoneOrNull(identifier) ?? DateTimeZone.Utc;

    /// <summary>
    /// Whether <paramref name="utc"/> lies in the recipient's hours, read in the recipient's own zone: from the
    /// start minute to the end minute, both included; a start after the end means hours that pass midnight
    /// (2200–0600 is 22:00 to 06:00 the next morning). "0000"–"2359" is every minute of the day.
    /// </summary>
    public static bool InsideHours(MailRecipient recipient, DateTime utc)
    {
        if (MinuteOfDay(recipient.SendStartTime) is not { } start || MinuteOfDay(recipient.SendEndTime) is not { } end)
            return true; // the web API stores only valid times; anything else must not silence the alerts
        var local = Instant.FromDateTimeUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).InZone(Zone(recipient.TimeZone)).TimeOfDay;
        var minute = local.Hour * 60 + local.Minute;
        return start <= end ? minute >= start && minute <= end : minute >= start || minute <= end;
    }

    /// <summary>
    /// Whether a condition that holds now may be notified again: never notified; or at least the interval after the
    /// last notice; or, with the interval off, only once it has ended and come back.
    /// </summary>
    public static bool MayNotifyAgain(AlertConditionState? state, int intervalMinutes, DateTime utc)
    {
        if (state?.LastNotifiedUtc is not { } last)
            return true;
        if (intervalMinutes == Off)
            return !state.Holding;
        return utc - last >= TimeSpan.FromMinutes(intervalMinutes);
    }

    private static int? MinuteOfDay(string time)
        => time is { Length: 4 } && int.TryParse(time, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var hhmm)
           && hhmm / 100 < 24 && hhmm % 100 < 60
            ? hhmm / 100 * 60 + hhmm % 100
            : null;
}
