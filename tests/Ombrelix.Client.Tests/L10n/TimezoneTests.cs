/*
 * Checks how the zone list is loaded and how TimezoneController turns server times into zone
 * times, names and offsets. Timezone.Load reads the JSON and works out each offset text at a
 * clock's instant; the controller then addresses zones by their index in that list, which is why
 * most tests first look up an id with IndexOf. The shipped list is loaded once, at a fixed January
 * instant, and shared through static fields. Converted times take the offset valid at their own
 * instant, so they can differ from the offset text in the list.
 */
using Core.Config;
using NodaTime;
using NodaTime.Text;
using Ombrelix.Controller.Timezone;
using Ombrelix.Engine;
using Ombrelix.Model.Timezone;

namespace Ombrelix.Client.Tests.L10n;

/// <summary>
/// xUnit runs the classes of one collection one after another; this class needs that because a test
/// here replaces the engine runtime and the static zone list.
/// </summary>
[Collection(ProcessWide.Name)]
public class TimezoneTests : ClientTest
{
    private sealed class FixedClock : IClock
    {
        private readonly Instant _now;
        /// <summary>
        /// Value throws when the text does not parse, so a mistyped instant fails the test instead
        /// of giving a wrong time.
        /// </summary>
        public FixedClock(string utc) => _now = InstantPattern.General.Parse(utc).Value;
        public Instant GetCurrentInstant() => _now;
    }

    /// <summary>
    /// Static fields are initialised in the order they are written: the JSON, then the list, then
    /// the controller. Moving one up would hand it a null.
    /// </summary>
    private static readonly string ShippedJson = Core.TextResources.Load(Timezone.ResourceName)!;
    /// <summary>
    /// The January date fixes the offset texts expected below: St. John's is at -03:30 then, but at
    /// -02:30 in July.
    /// </summary>
    private static readonly List<TimezoneData> Shipped = Timezone.Load(ShippedJson, new FixedClock("2024-01-15T00:00:00Z"));
    private static readonly TimezoneController Controller = new(Shipped);

    /// <summary>
    /// An unknown id gives -1, which the controller treats as outside the list and answers with
    /// UTC, so a typing error here looks like a UTC result.
    /// </summary>
    private static int IndexOf(string id) => Shipped.FindIndex(z => z.id == id);

    [Theory]
    [InlineData("Asia/Tokyo", "2026-06-01T03:00:00Z", "JST")]
    [InlineData("Europe/Paris", "2026-07-01T12:00:00Z", "CEST")]
    [InlineData("Europe/Paris", "2026-01-01T12:00:00Z", "CET")]
    [InlineData("UTC", "2026-06-01T03:00:00Z", "UTC")]
    [InlineData("Asia/Dubai", "2026-06-01T03:00:00Z", "UTC+04:00")]      // the database has only "+04"
    [InlineData("Asia/Kathmandu", "2026-06-01T03:00:00Z", "UTC+05:45")]
    [InlineData("America/Sao_Paulo", "2026-06-01T03:00:00Z", "UTC-03:00")]
    public void A_zone_is_named_by_its_abbreviation_else_by_its_offset(string zone, string utc, string expected)
    {
        // The label depends on the instant as well as the zone: Paris is CEST in July and CET in
        // January.
        var time = InstantPattern.General.Parse(utc).Value.InZone(DateTimeZoneProviders.Tzdb[zone]);
        Assert.Equal(expected, TimezoneController.ZoneLabel(time));
    }

    [Fact]
    public void Shipped_list_puts_UTC_at_32_and_Tokyo_at_80_and_knows_every_zone()
    {
        Assert.True(Shipped.Count > 80);
        // User data stores the zone as an index, so an entry added or removed before these
        // positions would change what a saved number means.
        Assert.Equal("UTC", Controller.GetTimezoneID(Const.DEFAULT_TIMEZONE_ID));
        Assert.Equal("Asia/Tokyo", Controller.GetTimezoneID(Const.JAPAN_TIMEZONE_ID));
        Assert.Equal(Shipped.Count, Shipped.Select(z => z.id).Distinct().Count());
        Assert.All(Shipped, z =>
        {
            Assert.NotNull(DateTimeZoneProviders.Tzdb.GetZoneOrNull(z.id));
            Assert.False(string.IsNullOrWhiteSpace(z.timezoneNameJP));
            Assert.False(string.IsNullOrWhiteSpace(z.timezoneNameEN));
        });
    }

    [Theory]
    [InlineData("America/St_Johns", "2024-01-15T00:00:00Z", "-03:30")]
    [InlineData("America/St_Johns", "2024-07-15T00:00:00Z", "-02:30")]
    [InlineData("UTC", "2024-07-15T00:00:00Z", "+00:00")]
    [InlineData("Asia/Kathmandu", "2024-07-15T00:00:00Z", "+05:45")]
    [InlineData("Europe/London", "2024-07-15T00:00:00Z", "+01:00")]
    [InlineData("Etc/GMT+12", "2024-07-15T00:00:00Z", "-12:00")]
    [InlineData("Pacific/Kiritimati", "2024-07-15T00:00:00Z", "+14:00")]
    [InlineData("No/Such_Zone", "2024-07-15T00:00:00Z", null)]
    public void Offset_text_at_the_clock_instant(string zone, string now, string? expected)
    {
        // Null stands for a zone the database does not know. Etc/GMT+12 comes out as -12:00
        // because the signs in the Etc names run the other way.
        Assert.Equal(expected, Timezone.ConvertFromTimeZoneToOffset(zone, new FixedClock(now)));
    }

    [Fact]
    public void Load_recomputes_offsets_and_keeps_the_written_one_for_unknown_zones()
    {
        // The London offset is impossible and the Tokyo one empty, so the right values can only
        // come from a recomputation. Mars has no known zone and must keep its +01:23.
        const string json = """
            [ {"id":"Europe/London","offset":"+09:99","timezoneNameJP":"ロンドン","timezoneNameEN":"London"},
              {"id":"Mars/Olympus","offset":"+01:23","timezoneNameJP":"火星","timezoneNameEN":"Mars"},
              {"id":"Asia/Tokyo","offset":"","timezoneNameJP":"東京","timezoneNameEN":"Tokyo"} ]
            """;

        var list = Timezone.Load(json, new FixedClock("2024-07-01T00:00:00Z"));

        Assert.Equal(new[] { "+01:00", "+01:23", "+09:00" }, list.Select(z => z.offset));
        // Broken JSON gives an empty list, not an exception.
        Assert.Empty(Timezone.Load("{ broken", new FixedClock("2024-07-01T00:00:00Z")));
    }

    [Theory]
    [InlineData("2024-01-15T00:00:00Z", "UTC +00:00")]
    [InlineData("2024-07-15T00:00:00Z", "UTC +01:00")]
    public void The_scene_list_takes_its_offsets_at_the_runtime_clock(string now, string london)
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        // The runtime must exist with this clock before the component is added, since the
        // component takes its offsets at the runtime's time.
        EngineRuntime.Create(clock);
        // Adding the component replaces this static list, so the old one is kept and put back even
        // when an assert fails.
        var saved = Timezone.timezoneData;
        try
        {
            new GameObject("Timezone").AddComponent<Timezone>();
            // A new controller is needed because the shared one holds January offsets and would
            // show +00:00 for July too.
            new TimezoneController(Timezone.timezoneData).LocalizationTimeZone("English", IndexOf("Europe/London"), out _, out var offset);
            Assert.Equal(london, offset);
        }
        finally { Timezone.timezoneData = saved; }
    }

    [Theory]
    // New York: clocks go forward at 2024-03-10 07:00Z and back at 2024-11-03 06:00Z.
    [InlineData("20240310065959", "America/New_York", "2024-03-10T01:59:59", "-05:00")]
    [InlineData("20240310070000", "America/New_York", "2024-03-10T03:00:00", "-04:00")]
    [InlineData("20241103055959", "America/New_York", "2024-11-03T01:59:59", "-04:00")]
    [InlineData("20241103060000", "America/New_York", "2024-11-03T01:00:00", "-05:00")]
    // London: forward at 2024-03-31 01:00Z, back at 2024-10-27 01:00Z.
    [InlineData("20240331005959", "Europe/London", "2024-03-31T00:59:59", "+00:00")]
    [InlineData("20240331010000", "Europe/London", "2024-03-31T02:00:00", "+01:00")]
    [InlineData("20241027005959", "Europe/London", "2024-10-27T01:59:59", "+01:00")]
    [InlineData("20241027010000", "Europe/London", "2024-10-27T01:00:00", "+00:00")]
    [InlineData("20240101000000", "Asia/Tokyo", "2024-01-01T09:00:00", "+09:00")]
    [InlineData("20231231200000", "Asia/Tokyo", "2024-01-01T05:00:00", "+09:00")]
    [InlineData("20240131235959", "UTC", "2024-01-31T23:59:59", "+00:00")]
    [InlineData("20240229120000", "America/St_Johns", "2024-02-29T08:30:00", "-03:30")]
    public void Server_time_in_a_zone(string utc, string zone, string local, string offset)
    {
        // In spring, 06:59:59Z less 5 hours is 01:59:59 in New York, and a second later 07:00:00Z
        // less 4 hours is 03:00:00. In autumn 01:00 to 01:59 comes twice, and only the offset
        // tells the two apart.
        Assert.True(Controller.TryConvertServerTime(utc, IndexOf(zone), out var result));

        // Catches a failed index lookup, which would otherwise convert in UTC.
        Assert.Equal(zone, result.Zone.Id);
        Assert.Equal(local, LocalDateTimePattern.GeneralIso.Format(result.LocalDateTime));
        Assert.Equal(offset, OffsetPattern.CreateWithInvariantCulture("+HH:mm").Format(result.Offset));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("2024010100000")]
    [InlineData("202401010000000")]
    [InlineData("2024-01-01 0000")]
    [InlineData("20240230000000")]
    [InlineData("20241301000000")]
    [InlineData("20240101240000")]
    [InlineData("20240101006000")]
    [InlineData("２０２４０１０１０００００")]
    [InlineData(" 2024010100000")]
    // At +9 h, the year 9999's last hours are in the year 10000, which no calendar here holds.
    [InlineData("99991231150000")]
    [InlineData("99991231235959")]
    public void Invalid_server_times_are_refused(string? utc)
    {
        // The text must be fourteen digits that form a real date and time. A wrong length, a
        // leading blank, 30 February, month 13, hour 24 and minute 60 each give false and no
        // exception.
        Assert.False(Controller.TryConvertServerTime(utc, Const.JAPAN_TIMEZONE_ID, out _));
    }

    [Fact]
    public void The_calendar_ends_are_shown_where_the_zone_still_holds_them()
    {
        // 14:59:59 plus 9 hours is 23:59:59 on 31 December 9999, the last second that Tokyo can
        // show.
        Assert.True(Controller.TryConvertServerTime("99991231145959", Const.JAPAN_TIMEZONE_ID, out var tokyo));
        Assert.Equal(9999, tokyo.Year);
        Assert.True(Controller.TryConvertServerTime("99991231235959", IndexOf("UTC"), out _));
        // St. John's is behind UTC, so the first midnight of year 1 would fall in the year before
        // and is refused.
        Assert.False(Controller.TryConvertServerTime("00010101000000", IndexOf("America/St_Johns"), out _));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Index_outside_the_list_falls_back_to_the_default_zone_and_names_it(int index)
    {
        Assert.Equal("UTC", Controller.GetZone(index).Id);
        // Unlike the other two calls, the id lookup does not fall back: it returns an empty text
        // for an index outside the list.
        Assert.Equal("", Controller.GetTimezoneID(index));
        Controller.LocalizationTimeZone("English", index, out var name, out var offset);
        Assert.Equal(("Coordinated Universal Time", "UTC +00:00"), (name, offset));
    }

    [Fact]
    public void Unknown_zone_or_short_list_converts_in_UTC_shows_UTC_and_logs_it_once()
    {
        using var log = new LogLines();
        // One entry with an unknown id covers two cases: index 0 exists but has no zone, and index
        // 80 is missing along with the default entry at 32.
        var odd = new TimezoneController(new List<TimezoneData>
        {
            new() { id = "Mars/Olympus_Mons", offset = "+09:00", timezoneNameEN = "Olympus", timezoneNameJP = "オリンポス" },
        });

        Assert.Equal(DateTimeZone.Utc, odd.GetZone(0));
        Assert.Equal(DateTimeZone.Utc, odd.GetZone(Const.JAPAN_TIMEZONE_ID));
        Assert.True(odd.TryConvertServerTime("20240101000000", 0, out var shown));
        Assert.Equal(new LocalDateTime(2024, 1, 1, 0, 0), shown.LocalDateTime);
        foreach (var language in new[] { "English", "Japanese" })
        {
            // Not "Olympus, UTC +09:00" over times that are in fact UTC.
            odd.LocalizationTimeZone(language, 0, out var name, out var offset);
            // The name is the plain UTC, not Coordinated Universal Time, because that longer name
            // comes from the default entry, which this list lacks.
            Assert.Equal(("UTC", "UTC +00:00"), (name, offset));
        }
        odd.LocalizationTimeZone("English", Const.JAPAN_TIMEZONE_ID, out var shortName, out _);
        Assert.Equal("UTC", shortName);

        var warnings = log.Messages(LogLevel.Warning).ToList();
        // Index 0 was used four times above, yet its warning may appear only once.
        Assert.Single(warnings, w => w.Contains("\"Mars/Olympus_Mons\"") && w.Contains("UTC"));
        Assert.Single(warnings, w => w.Contains("no default entry"));
    }

    [Fact]
    public void DateTime_fields_are_read_as_UTC_whatever_their_kind()
    {
        foreach (var kind in new[] { DateTimeKind.Utc, DateTimeKind.Local, DateTimeKind.Unspecified })
        {
            // If the kind were honoured, a Local value would shift by the test machine's own zone.
            // All three kinds must turn midnight into 09:00 in Tokyo.
            var result = Controller.ConvertTimezoneDateTime(new DateTime(2024, 1, 1, 0, 0, 0, kind), Const.JAPAN_TIMEZONE_ID);
            Assert.Equal(new LocalDateTime(2024, 1, 1, 9, 0), result.LocalDateTime);
        }
    }

    [Theory]
    [InlineData("Japanese", "America/St_Johns", "ニューファンドランド", "UTC -03:30")]
    [InlineData("English", "America/St_Johns", "Newfoundland", "UTC -03:30")]
    [InlineData("", "UTC", "Coordinated Universal Time", "UTC +00:00")]
    [InlineData(null, "Asia/Tokyo", "Osaka, Sapporo, Tokyo", "UTC +09:00")]
    [InlineData("Japanese", "Asia/Tokyo", "大阪、札幌、東京", "UTC +09:00")]
    public void Zone_names_follow_the_language(string? language, string zone, string name, string offset)
    {
        // Of the languages tried, Japanese selects the Japanese name; an empty or null language
        // gets the English one.
        Controller.LocalizationTimeZone(language, IndexOf(zone), out var placeName, out var offsetText);

        Assert.Equal((name, offset), (placeName, offsetText));
    }
}
