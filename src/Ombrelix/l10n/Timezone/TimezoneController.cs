using Core;
using Core.Config;
using NodaTime;
using NodaTime.Text;
using Ombrelix.Engine;
using Ombrelix.Model.Timezone;
using TimezoneModel = Ombrelix.Model.Timezone.Timezone;

namespace Ombrelix.Controller.Timezone;

/// <summary>Converts server times to the user's time zone and names the zones of the list.</summary>
public sealed class TimezoneController
{
    private static readonly LocalDateTimePattern ServerTimePattern = LocalDateTimePattern.CreateWithInvariantCulture("uuuuMMddHHmmss");

    public List<TimezoneData> TimezoneList;

    public TimezoneController() : this(TimezoneModel.EnsureLoaded()) { }

    public TimezoneController(List<TimezoneData> list) => TimezoneList = list;

    public int GetListCount() => TimezoneList.Count;

    /// <summary>The zone identifier of entry <paramref name="n"/>; empty outside the list.</summary>
    public string GetTimezoneID(int n) => n >= 0 && n < TimezoneList.Count ? TimezoneList[n].id : "";

    /// <summary><paramref name="targetDateTime"/>'s date and time fields read as UTC, shown in the user's zone.</summary>
    public ZonedDateTime ConvertTimezoneDateTime(DateTime targetDateTime)
        => ConvertTimezoneDateTime(targetDateTime, CurrentUserData.timezoneId);

    public ZonedDateTime ConvertTimezoneDateTime(DateTime targetDateTime, int index)
        => Instant.FromDateTimeUtc(DateTime.SpecifyKind(targetDateTime, DateTimeKind.Utc)).InZone(GetZone(index));

    /// <summary>A server time "yyyyMMddHHmmss" (UTC) in the user's zone.</summary>
    /// <exception cref="FormatException">The text is not 14 digits of a valid date and time.</exception>
    public ZonedDateTime ConvertServerTime(string utcTime)
    {
        if (!TryConvertServerTime(utcTime, CurrentUserData.timezoneId, out var result))
            throw new FormatException($"\"{utcTime}\" is not a server time of the form yyyyMMddHHmmss.");
        return result;
    }

    // The local times a zoned date can hold (the calendar's years 1 to 9999).
    private static readonly Instant FirstRepresentable = Instant.FromUtc(1, 1, 1, 0, 0), LastRepresentable = Instant.FromUtc(9999, 12, 31, 23, 59, 59);

    /// <summary>A server time in zone entry <paramref name="index"/>; false, never a throw, for text that is none or a time the zone's calendar cannot hold.</summary>
    public bool TryConvertServerTime(string? utcTime, int index, out ZonedDateTime result)
    {
        result = default;
        if (utcTime is null || utcTime.Length != 14 || !utcTime.All(char.IsAsciiDigit)) return false;
        // The pattern would read hour 24 as the next midnight; a server time never has it.
        if (utcTime[8] > '2' || (utcTime[8] == '2' && utcTime[9] > '3')) return false;
        var parsed = ServerTimePattern.Parse(utcTime);
        if (!parsed.Success) return false;
        // A time at the calendar's end can be beyond it in a zone east of UTC (9999-12-31 15:00 UTC is year 10000 at +9 h).
        var instant = parsed.Value.InUtc().ToInstant();
        var zone = GetZone(index);
        var offset = zone.GetUtcOffset(instant);
        var local = instant.ToUnixTimeTicks() + offset.Ticks;
        if (local < Instant.MinValue.ToUnixTimeTicks() || local > Instant.MaxValue.ToUnixTimeTicks()
            || local > LastRepresentable.ToUnixTimeTicks() || local < FirstRepresentable.ToUnixTimeTicks()) return false;
        result = instant.InZone(zone);
        return true;
    }

    private static readonly NodaTime.Text.OffsetPattern ZoneOffsetPattern = NodaTime.Text.OffsetPattern.CreateWithInvariantCulture("+HH:mm");

    /// <summary>
    /// The zone a time is shown in, as a reader knows it: the zone's abbreviation at that instant where it has one
    /// ("JST", "CEST", "UTC"), else its offset ("UTC+05:30").
    /// </summary>
    public static string ZoneLabel(ZonedDateTime time)
    {
        var name = time.Zone.GetZoneInterval(time.ToInstant()).Name;
        return name.Length is >= 2 and <= 5 && name.All(char.IsAsciiLetterUpper)
            ? name
            : "UTC" + ZoneOffsetPattern.Format(time.Offset);
    }

    /// <summary>What a zone that cannot be used is shown as: conversions then run in UTC, and the text says so.</summary>
    public const string FallbackName = "UTC";
    public const string FallbackOffset = "UTC +00:00";

    private static HashSet<string> ReportedFailures => Core.ClientSession.Current.Hand.ReportedZoneFailures;

    /// <summary>
    /// The zone of entry <paramref name="index"/>. An index outside the list falls back to the default entry,
    /// and a zone the database does not know to UTC, so a bad stored index never stops the display.
    /// </summary>
    public DateTimeZone GetZone(int index) => Resolve(index).zone;

    /// <summary>
    /// The entry's name in <paramref name="language"/> and its offset text "UTC +09:00". The text names the zone that
    /// conversions use: the default entry for an index outside the list, and "UTC" for a zone the database does not know.
    /// </summary>
    public void LocalizationTimeZone(string? language, int index, out string placeName, out string offset)
    {
        var (entry, _) = Resolve(index);
        if (entry is null)
        {
            placeName = FallbackName;
            offset = FallbackOffset;
            return;
        }
        placeName = language == Const.JAPANESE ? entry.timezoneNameJP : entry.timezoneNameEN;
        offset = "UTC " + entry.offset;
    }

    /// <summary>The entry used for <paramref name="index"/> and its zone; no entry when the zone falls back to UTC.</summary>
    private (TimezoneData? entry, DateTimeZone zone) Resolve(int index)
    {
        if (index < 0 || index >= TimezoneList.Count)
        {
            ReportOnce($"Time-zone index {index} is outside the list of {TimezoneList.Count}; using the default zone.");
            index = Const.DEFAULT_TIMEZONE_ID;
            if (index >= TimezoneList.Count)
            {
                ReportOnce($"The time-zone list of {TimezoneList.Count} entries has no default entry; times are shown in UTC.");
                return (null, DateTimeZone.Utc);
            }
        }
        var entry = TimezoneList[index];
        var zone = string.IsNullOrEmpty(entry.id) ? null : DateTimeZoneProviders.Tzdb.GetZoneOrNull(entry.id);
        if (zone is not null) return (entry, zone);
        ReportOnce($"Unknown time zone \"{entry.id}\" (entry {index}); times are shown in UTC.");
        return (null, DateTimeZone.Utc);
    }

    /// <summary>Each failure is logged once: conversions run every frame and would repeat it.</summary>
    private static void ReportOnce(string message)
    {
        var reported = ReportedFailures;
        lock (reported)
            if (!reported.Add(message)) return;
        Log.Warning(message);
    }
}
