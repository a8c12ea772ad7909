/*
 * Tests the decision to alert and the text of the mail without a server, a store or a real clock.
 * A Rain record stands for the weather, the observation time is passed in, and the evaluator gets
 * the earlier notices as states and hands back triggers and changed states. It remembers nothing
 * between calls, so the test over several minutes carries the states along itself. The mail tests
 * skip the evaluator and compose from a finding made by hand.
 */
using MimeKit;
using Ombrelix.Server.Alerts;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.Tests.Alerts;

/// <summary>
/// The recipients here have the zone, hours and limits under test; the point is near Osaka and
/// belongs to the kansai cluster unless a case moves it.
/// </summary>
public sealed class AlertEvaluatorTests
{
    // 12:00 in Tokyo, 04:00 in London (summer time).
    private static readonly DateTime Noon = new(2026, 7, 14, 3, 0, 0, DateTimeKind.Utc);

    /// <summary>Rain at the point: <paramref name="Now"/> mm/h observed, <paramref name="Ahead"/> mm/h forecast from 20 minutes on, <paramref name="PerStep"/> mm in every ten minutes of the archive.</summary>
    public sealed record Rain(double Now, double Ahead, double PerStep) : IPointRain
    {
        /// <summary>
        /// The place and time are ignored: the weather is the same everywhere, so a case depends
        /// only on its own numbers.
        /// </summary>
        public double ObservedMmPerHour(double latitude, double longitude, DateTime utc) => Now;

        /// <summary>
        /// Before the 20 minutes are up the forecast repeats the observed rain, so rain that is
        /// only ahead is seen only if the evaluator looks at least that far.
        /// </summary>
        public double ForecastMmPerHour(double latitude, double longitude, DateTime observedUtc, DateTime validUtc)
            => validUtc - observedUtc >= TimeSpan.FromMinutes(20) ? Ahead : Now;

        /// <summary>
        /// A day has 144 steps of ten minutes: 0.7 mm each makes 100.8 mm, above the default limit
        /// of 100, while 0.69 mm makes 99.36 mm and stays below.
        /// </summary>
        public double? TenMinuteAmountMm(string clusterId, double latitude, double longitude, DateTime stepStartUtc) => PerStep;
    }

    /// <summary>
    /// The defaults are open hours and no earlier notice, so a case names only what it changes.
    /// NotifiedMinutesAgo counts back from the observation, and Holding tells whether the condition
    /// has lasted since that notice.
    /// </summary>
    public sealed record Case(Rain Rain, DateTime Observation, string Start = "0000", string End = "2359", string Zone = "Asia/Tokyo",
        int RainSetting = 30, int AmountSetting = 100, int Interval = 60, int? NotifiedMinutesAgo = null, bool Holding = true, float Latitude = 34.8f);

    /// <summary>
    /// Reaches the default limit of 30 exactly, which shows that the limit itself counts. The
    /// archive stays dry, so the 24-hour total cannot trigger along with it.
    /// </summary>
    private static readonly Rain Approaching = new(0, 30, 0);

    /// <summary>
    /// Offsets are added to noon in Tokyo: 11.5 hours give 23:30, and 17.98334 hours give just past
    /// 05:59. Hours whose start is later than their end run across midnight, and the end minute
    /// still belongs to them. The value -99 switches a limit off; as an interval it means no repeat
    /// until the condition has ended.
    /// </summary>
    public static TheoryData<string, Case, AlertCondition[]> Cases => new()
    {
        { "rain reaching the threshold inside the forecast window", new(Approaching, Noon), [AlertCondition.RainApproaching] },
        { "rain just below the threshold", new(new(0, 29.9, 0), Noon), [] },
        { "rain over the point already", new(new(45, 0, 0), Noon), [AlertCondition.RainApproaching] },
        { "24 h total above the threshold", new(new(0, 0, 0.7), Noon), [AlertCondition.Rainfall24Hours] },
        { "24 h total just below", new(new(0, 0, 0.69), Noon), [] },
        { "both conditions at once", new(new(50, 50, 1), Noon), [AlertCondition.RainApproaching, AlertCondition.Rainfall24Hours] },
        { "a point out of the cluster's range is not observed", new(new(50, 50, 1), Noon, Latitude: 36.2f), [] },
        { "both switched off", new(new(99, 99, 5), Noon, RainSetting: -99, AmountSetting: -99), [] },
        { "rain switched off, the total still on", new(new(99, 99, 5), Noon, RainSetting: -99), [AlertCondition.Rainfall24Hours] },
        { "day hours, 21:00 in Tokyo", new(Approaching, Noon.AddHours(9), Start: "0700", End: "1900"), [] },
        { "day hours, 12:00 in Tokyo", new(Approaching, Noon, Start: "0700", End: "1900"), [AlertCondition.RainApproaching] },
        { "day hours end inclusive, 19:00 in Tokyo", new(Approaching, Noon.AddHours(7), Start: "0700", End: "1900"), [AlertCondition.RainApproaching] },
        { "night hours across midnight, 23:30", new(Approaching, Noon.AddHours(11.5), Start: "2200", End: "0600"), [AlertCondition.RainApproaching] },
        { "night hours across midnight, 05:59", new(Approaching, Noon.AddHours(17.98334), Start: "2200", End: "0600"), [AlertCondition.RainApproaching] },
        { "night hours across midnight, 06:01", new(Approaching, Noon.AddHours(18).AddMinutes(1), Start: "2200", End: "0600"), [] },
        { "night hours across midnight, noon", new(Approaching, Noon, Start: "2200", End: "0600"), [] },
        { "the recipient's own zone: 06:30 in London", new(Approaching, Noon.AddHours(2.5), Start: "0700", End: "1900", Zone: "Europe/London"), [] },
        { "the recipient's own zone: 07:00 in London", new(Approaching, Noon.AddHours(3), Start: "0700", End: "1900", Zone: "Europe/London"), [AlertCondition.RainApproaching] },
        { "an unknown zone counts as UTC: 03:00", new(Approaching, Noon, Start: "0700", End: "1900", Zone: "Nowhere/Base"), [] },
        { "notified 59 minutes ago, interval 60", new(Approaching, Noon, NotifiedMinutesAgo: 59), [] },
        { "notified 60 minutes ago, interval 60", new(Approaching, Noon, NotifiedMinutesAgo: 60), [AlertCondition.RainApproaching] },
        { "notified 23 hours ago, interval 24 hours", new(Approaching, Noon, Interval: 1440, NotifiedMinutesAgo: 23 * 60), [] },
        { "not again: still holding since the notice", new(Approaching, Noon, Interval: -99, NotifiedMinutesAgo: 3 * 1440), [] },
        { "not again: ended and came back", new(Approaching, Noon, Interval: -99, NotifiedMinutesAgo: 3 * 1440, Holding: false), [AlertCondition.RainApproaching] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_condition_triggers_exactly_when_met_inside_the_hours_and_past_the_interval(string why, Case c, AlertCondition[] expected)
    {
        // The helper's point is replaced only to bring in the case's latitude; at 36.2 degrees it
        // is out of the cluster's range, and even heavy rain gives nothing.
        var target = Target(new MailRecipient("me@example.com", "en", c.Zone, c.Start, c.End, c.RainSetting, c.AmountSetting, c.Interval)) with
        {
            Point = new StoredPoint("P1", "kansai", c.Latitude, 135.5f, "Suita, Osaka, Japan", "Riverside"),
        };
        // Both conditions get the same earlier notice, tied to the target by the id 1 that Target
        // gives it. Without a notice the evaluator starts with no states, as for a new recipient.
        var states = c.NotifiedMinutesAgo is { } ago
            ? new[] { AlertCondition.RainApproaching, AlertCondition.Rainfall24Hours }
                .Select(k => new AlertConditionState(1, k, c.Observation.AddMinutes(-ago), c.Holding)).ToArray()
            : [];

        var evaluation = Evaluator(c.Rain).Evaluate("kansai", c.Observation, 1, [target], states);

        // The order counts: when both are met, approaching rain comes before the 24-hour total.
        // The case's name is the failure message.
        Assert.True(expected.SequenceEqual(evaluation.Triggers.Select(t => t.Condition)), why);
        // A trigger must come with a state that records this observation as notified. If it were
        // missing, the caller would have nothing to save and the next observation would alert
        // again.
        foreach (var trigger in evaluation.Triggers)
            Assert.Contains(evaluation.ChangedStates, s => s.Condition == trigger.Condition && s.LastNotifiedUtc == c.Observation && s.Holding);
    }

    [Fact]
    public void Without_repeats_a_condition_is_notified_again_only_after_it_ended_and_outside_the_hours_it_waits_for_them()
    {
        // Limit 10 for rain, the total switched off and no repeats, within 08:00 to 20:00.
        var target = Target(new MailRecipient("me@example.com", "en", "Asia/Tokyo", "0800", "2000", 10, -99, -99));
        var wet = new Rain(20, 20, 0);
        var dry = new Rain(0, 0, 0);
        // Takes the place of the store: each round reads the states and writes back the changed
        // ones. Dropping them would make every wet minute inside the hours trigger.
        var states = new Dictionary<AlertCondition, AlertConditionState>();
        var notified = new List<DateTime>();

        // 07:58 to 08:05 Tokyo wet, 08:06 dry, 08:07 wet again.
        var start = new DateTime(2026, 7, 13, 22, 58, 0, DateTimeKind.Utc);
        for (var minute = 0; minute < 10; minute++)
        {
            // Minute 8 is 08:06 in Tokyo; the forecast is dry as well, so the condition really
            // ends.
            var rain = minute == 8 ? dry : wet;
            var utc = start.AddMinutes(minute);
            var evaluation = Evaluator(rain).Evaluate("kansai", utc, 1, [target], states.Values.ToArray());
            notified.AddRange(evaluation.Triggers.Select(t => t.ObservationUtc));
            foreach (var state in evaluation.ChangedStates)
                states[state.Condition] = state;
        }

        // At 07:58 and 07:59 it rains outside the hours, and that must not use up the notice,
        // which comes at 08:00 (minute 2). The rain then holds until 08:05, ends at 08:06 and is
        // notified anew at 08:07 (minute 9).
        Assert.Equal([start.AddMinutes(2), start.AddMinutes(9)], notified);
    }

    /// <summary>
    /// Each row lists fragments that must appear in the subject or the body. Amounts are rounded to
    /// whole millimetres: 42.4 appears as 42 and 120.6 as 121. The minutes ahead choose between the
    /// wording for rain that is falling and for rain that is coming.
    /// </summary>
    public static TheoryData<string, AlertCondition, int, string[]> Mails => new()
    {
        // Rain over the place already: the time is said once, on the observation's line.
        { "en", AlertCondition.RainApproaching, 0, ["Rain at Riverside now: 30 mm/h or more",
            "Rain of at least 30 mm/h is falling at Riverside now.\nHeaviest: 42 mm/h at 12:25.\nObserved at 12:00 on Tue 14 Jul 2026 (Asia/Tokyo, UTC+09:00)."] },
        { "jp", AlertCondition.RainApproaching, 0, ["Riversideで雨: 30 mm/h 以上",
            "Riversideで 30 mm/h 以上の雨が降っています。\n最も強い雨: 12:25 に 42 mm/h\n観測時刻: 2026年7月14日 12:00（Asia/Tokyo、UTC+09:00）"] },
        { "en", AlertCondition.RainApproaching, 20, ["Rain approaching Riverside: 30 mm/h or more in about 20 minutes",
            "Rain alert for Riverside (Suita, Osaka, Japan)", "expected at Riverside from 12:20 on Tue 14 Jul 2026 (Asia/Tokyo, UTC+09:00), in about 20 minutes",
            "Heaviest: 42 mm/h at 12:25", "https://rain.example.org/map?lat=34.8&lon=135.5&lang=en"] },
        { "jp", AlertCondition.RainApproaching, 20, ["Riversideに雨雲接近: 約20分後に 30 mm/h 以上",
            "Riverside（Suita, Osaka, Japan）の雨の通知", "2026年7月14日 12:20（Asia/Tokyo、UTC+09:00）から 30 mm/h 以上の雨が予想されます", "最も強い雨: 12:25 に 42 mm/h"] },
        { "en", AlertCondition.Rainfall24Hours, 0, ["121 mm of rain in 24 hours at Riverside",
            "121 mm of rain has fallen at Riverside in the 24 hours up to 12:00 on Tue 14 Jul 2026 (Asia/Tokyo, UTC+09:00), at or above your limit of 100 mm"] },
        { "jp", AlertCondition.Rainfall24Hours, 0, ["Riversideの24時間雨量 121 mm", "2026年7月14日 12:00（Asia/Tokyo、UTC+09:00）までの24時間の雨量が 121 mm", "通知の条件: 100 mm/24h 以上"] },
    };

    [Theory]
    [MemberData(nameof(Mails))]
    public void The_mail_names_the_place_what_was_seen_and_when_in_the_recipients_language_and_zone(string language, AlertCondition condition, int minutesAhead, string[] expected)
    {
        var target = Target(new MailRecipient("me@example.com", language, "Asia/Tokyo", "0000", "2359", 30, 100, 60));
        // The rain starts minutesAhead after noon and is heaviest at 12:25. The total has no
        // course over time, so its times are all the observation's.
        var finding = condition == AlertCondition.RainApproaching
            ? new AlertFinding(target, condition, 30, Noon, 42.4, Noon.AddMinutes(minutesAhead), Noon.AddMinutes(25))
            : new AlertFinding(target, condition, 100, Noon, 120.6, Noon, Noon);

        var mail = AlertMail.Compose(finding, "https://rain.example.org/map?lat=34.8&lon=135.5&lang=" + language, MailboxAddress.Parse("Ombrelix <alerts@rain.example.org>"));

        // Joined so that a fragment may match either part; those with line breaks also fix the
        // order of the lines.
        var text = mail.Subject + "\n" + mail.TextBody;
        foreach (var part in expected)
            Assert.Contains(part, text);
        Assert.Equal("me@example.com", mail.To.Mailboxes.Single().Address);
        // The id is built from the condition and the observation in UTC, 03:00 and not Tokyo's
        // 12:00, so the same alert has the same id whenever it is composed.
        Assert.Equal($"alert.1.{(int)condition}.202607140300@rain.example.org", mail.MessageId);
        Assert.Contains("https://rain.example.org/map?", mail.TextBody);
    }

    /// <summary>
    /// Uses the default settings and radars, so changing those defaults can move the window or the
    /// range that the cases rely on.
    /// </summary>
    private static AlertEvaluator Evaluator(IPointRain rain) => new(rain, new RainSettings(), new ConfiguredRadarCatalogue(DefaultRadars.All));

    private static AlertTarget Target(MailRecipient recipient)
        => new(1, new StoredPoint("P1", "kansai", 34.8f, 135.5f, "Suita, Osaka, Japan", "Riverside"), recipient);
}
