using System.Text.Json;
using Core;
using NodaTime;
using NodaTime.Text;
using Ombrelix.Engine;

namespace Ombrelix.Model.Timezone;

/// <summary>Loads the time-zone list and refreshes each entry's offset from the time-zone database.</summary>
public sealed class Timezone : Component
{
    public const string ResourceName = "Timezone/TimezoneList";

    private static readonly OffsetPattern OffsetFormat = OffsetPattern.CreateWithInvariantCulture("+HH:mm");

    /// <summary>The list as a resource text; the shipped list when not set in the scene.</summary>
    public string? timezoneJson;

    /// <summary>The loaded list; empty until loaded.</summary>
    public static List<TimezoneData> timezoneData { get => Core.ClientSession.Current.Hand.timezoneData; set => Core.ClientSession.Current.Hand.timezoneData = value; }

    protected override void Awake()
    {
        timezoneData = Load(timezoneJson ?? TextResources.Load(ResourceName) ?? "", RuntimeClock.Current);
    }

    /// <summary>The shipped list, loaded on first need when no scene component has loaded it.</summary>
    public static List<TimezoneData> EnsureLoaded()
    {
        if (timezoneData.Count == 0)
            timezoneData = Load(TextResources.Load(ResourceName) ?? "", RuntimeClock.Current);
        return timezoneData;
    }

    /// <summary>
    /// Reads the list and sets each entry's offset at <paramref name="clock"/>'s instant. Failures are logged:
    /// an unreadable text gives an empty list; an unknown zone keeps the offset written in the list.
    /// </summary>
    public static List<TimezoneData> Load(string json, IClock clock)
    {
        List<TimezoneData> list;
        try
        {
            list = JsonSerializer.Deserialize<List<TimezoneData>>(json) ?? new();
        }
        catch (JsonException e)
        {
            Log.Error("Time-zone list cannot be read: " + e.Message);
            return new();
        }
        list.RemoveAll(entry => entry is null);
        foreach (var entry in list)
        {
            var offset = ConvertFromTimeZoneToOffset(entry.id, clock);
            if (offset is null) Log.Error($"Time-zone list: unknown zone \"{entry.id}\".");
            else entry.offset = offset;
        }
        return list;
    }

    /// <summary>The zone's UTC offset now, as "+HH:mm" ("-03:30", "+00:00"); null for an unknown zone.</summary>
    public static string? ConvertFromTimeZoneToOffset(string timezone, IClock clock)
    {
        var zone = DateTimeZoneProviders.Tzdb.GetZoneOrNull(timezone);
        return zone is null ? null : OffsetFormat.Format(zone.GetUtcOffset(clock.GetCurrentInstant()));
    }
}
