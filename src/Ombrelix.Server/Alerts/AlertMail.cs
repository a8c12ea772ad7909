/*
 * Turns an alert finding into a ready-to-send plain text mail. Compose picks the text by the
 * recipient's language and adds the headers; sending is left to the caller. The English and
 * Japanese builders run in parallel, with the same branches and shared helpers for address,
 * numbers and times, so a change to one usually needs its counterpart in the other. Times arrive
 * as UTC and are shown in the recipient's time zone.
 */
using System.Globalization;
using System.Text;
using MimeKit;
using NodaTime;
using NodaTime.Text;
using Ombrelix.Server.Store;

namespace Ombrelix.Server.Alerts;

/// <summary>The alert mail: short, in the recipient's language, with the place, what was seen, when, and a link to the map.</summary>
public static class AlertMail
{
    /// <summary>
    /// Keeps numbers and month names independent of the server's culture.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <param name="mapLink">The map at the point, absolute.</param>
    /// <param name="from">The sender, such as "Ombrelix &lt;alerts@example.org&gt;".</param>
    public static MimeMessage Compose(AlertFinding finding, string mapLink, MailboxAddress from)
    {
        var recipient = finding.Target.Recipient;
        // The stored language code is "jp", while the Content-Language header needs the standard
        // "ja". Any other stored value gives English.
        var japanese = recipient.Language == "jp";
        var (subject, body) = japanese ? Japanese(finding, mapLink) : English(finding, mapLink);

        var message = new MimeMessage();
        message.From.Add(from);
        // Parse throws on an address it cannot read, so Compose then fails instead of returning a
        // mail without a recipient.
        message.To.Add(MailboxAddress.Parse(recipient.Address));
        message.Subject = subject;
        // The observation's time rather than the sending time, so a repeated attempt carries the
        // same date, as it does the same message id.
        message.Date = new DateTimeOffset(finding.ObservationUtc, TimeSpan.Zero);
        message.MessageId = MessageId(finding, from);
        // Tells autoresponders that no person wrote this, so that they do not reply.
        message.Headers.Add("Auto-Submitted", "auto-generated");
        message.Headers.Add(HeaderId.ContentLanguage, japanese ? "ja" : "en");
        message.Body = new TextPart("plain") { Text = body };
        return message;
    }

    /// <summary>The same for every attempt at one trigger, so a relay or reader can tell a repeat.</summary>
    public static string MessageId(AlertFinding finding, MailboxAddress from)
    {
        // A Message-ID needs a domain part; the fallback uses the reserved .invalid ending, which
        // belongs to nobody.
        var domain = from.Domain is { Length: > 0 } d ? d : "ombrelix.invalid";
        // Built from the same three parts as AlertFinding.TriggerKey. Putting anything in it that
        // varies between attempts, such as the current time, would make repeats look like new
        // mails.
        return $"alert.{finding.Target.RecipientId}.{(int)finding.Condition}.{finding.ObservationUtc:yyyyMMddHHmm}@{domain}";
    }

    private static (string Subject, string Body) English(AlertFinding f, string mapLink)
    {
        var place = f.Target.Point.Name;
        var where = Where(f.Target.Point);
        var zone = AlertRules.Zone(f.Target.Recipient.TimeZone);
        var text = new StringBuilder();
        string subject;
        text.Append("Rain alert for ").Append(place).Append(where is null ? "" : $" ({where})").Append("\n\n");
        // Any condition other than RainApproaching gets the 24-hour text, so a new AlertCondition
        // needs a branch of its own here and in Japanese.
        if (f.Condition == AlertCondition.RainApproaching)
        {
            // Rain already at the threshold has AtUtc equal to ObservationUtc, which gives 0 and
            // the "now" wording. Rain reaching it at 12:10 after a 12:00 observation gives 10.
            var minutes = (int)Math.Round((f.AtUtc - f.ObservationUtc).TotalMinutes);
            // The threshold, not a word for the rain's strength: the recipient chose what counts (1 mm/h and up).
            subject = minutes <= 0
                ? $"Rain at {place} now: {f.Threshold} mm/h or more"
                : $"Rain approaching {place}: {f.Threshold} mm/h or more in about {minutes} minutes";
            // Two different moments appear here: AtUtc is the first step at or above the
            // threshold, while Value and PeakUtc describe the heaviest step, which may come later.
            text.Append(minutes <= 0
                    ? $"Rain of at least {f.Threshold} mm/h is falling at {place} now."
                    : $"Rain of at least {f.Threshold} mm/h is expected at {place} from {EnglishTime(f.AtUtc, zone)}, in about {minutes} minutes.")
                .Append('\n')
                .Append($"Heaviest: {Rate(f.Value)} mm/h at {Clock(f.PeakUtc, zone)}.\n")
                .Append($"Observed at {EnglishTime(f.ObservationUtc, zone)}.\n");
        }
        else
        {
            // For this condition Value is the total in mm, and AtUtc equals the observation time.
            subject = $"{Amount(f.Value)} mm of rain in 24 hours at {place}";
            text.Append($"{Amount(f.Value)} mm of rain has fallen at {place} in the 24 hours up to {EnglishTime(f.AtUtc, zone)}, ")
                .Append($"at or above your limit of {f.Threshold} mm in 24 hours.\n");
        }
        // The line "-- " with its trailing space is the usual signature mark, which mail readers
        // use to set the footer apart; trimming the space would break that.
        text.Append("\nSee the rain on the map: ").Append(mapLink).Append("\n\n")
            .Append("-- \nYou get this mail because this address receives the rain alerts of ").Append(place)
            .Append(" in Ombrelix. The alert settings and the list of addresses are in the app, under the place's mail settings.\n");
        return (subject, text.ToString());
    }

    /// <summary>
    /// Follows English step by step, with the same minutes rule and threshold, but full-width
    /// brackets and Japanese date order.
    /// </summary>
    private static (string Subject, string Body) Japanese(AlertFinding f, string mapLink)
    {
        var place = f.Target.Point.Name;
        var where = Where(f.Target.Point);
        var zone = AlertRules.Zone(f.Target.Recipient.TimeZone);
        var text = new StringBuilder();
        string subject;
        text.Append(place).Append(where is null ? "" : $"（{where}）").Append("の雨の通知\n\n");
        if (f.Condition == AlertCondition.RainApproaching)
        {
            var minutes = (int)Math.Round((f.AtUtc - f.ObservationUtc).TotalMinutes);
            subject = minutes <= 0
                ? $"{place}で雨: {f.Threshold} mm/h 以上"
                : $"{place}に雨雲接近: 約{minutes}分後に {f.Threshold} mm/h 以上";
            text.Append(minutes <= 0
                    ? $"{place}で {f.Threshold} mm/h 以上の雨が降っています。"
                    : $"{place}で {JapaneseTime(f.AtUtc, zone)}から {f.Threshold} mm/h 以上の雨が予想されます（約{minutes}分後）。")
                .Append('\n')
                .Append($"最も強い雨: {Clock(f.PeakUtc, zone)} に {Rate(f.Value)} mm/h\n")
                .Append($"観測時刻: {JapaneseTime(f.ObservationUtc, zone)}\n");
        }
        else
        {
            subject = $"{place}の24時間雨量 {Amount(f.Value)} mm";
            text.Append($"{place}の {JapaneseTime(f.AtUtc, zone)}までの24時間の雨量が {Amount(f.Value)} mm になりました")
                .Append($"（通知の条件: {f.Threshold} mm/24h 以上）。\n");
        }
        // The signature mark stays in ASCII, since mail readers look for exactly those characters.
        text.Append("\n地図で雨を見る: ").Append(mapLink).Append("\n\n")
            .Append("-- \nこのメールは、このアドレスが Ombrelix で「").Append(place)
            .Append("」の雨の通知先に登録されているため送信しています。通知の設定と通知先の変更はアプリの地点のメール設定から行えます。\n");
        return (subject, text.ToString());
    }

    /// <summary>
    /// A blank address or "-" counts as none, and the heading then leaves out the brackets.
    /// </summary>
    private static string? Where(StoredPoint point) => string.IsNullOrWhiteSpace(point.Address) || point.Address == "-" ? null : point.Address;

    /// <summary>
    /// Whole numbers: 12.6 shows as 13. The threshold is an integer and the value at least as
    /// large, so rounding cannot show a figure below it; the same goes for Amount.
    /// </summary>
    private static string Rate(double mmPerHour) => mmPerHour.ToString("0", Invariant);

    private static string Amount(double mm) => mm.ToString("0", Invariant);

    /// <summary>
    /// FromDateTimeUtc throws unless the kind is Utc. SpecifyKind relabels the value without
    /// shifting it, so the caller must pass a time that is UTC already.
    /// </summary>
    private static ZonedDateTime Local(DateTime utc, DateTimeZone zone)
        => Instant.FromDateTimeUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).InZone(zone);

    /// <summary>
    /// Takes the offset in force at that moment, so daylight saving is reflected; nine hours ahead
    /// gives "UTC+09:00".
    /// </summary>
    private static string Offset(ZonedDateTime local)
        => "UTC" + OffsetPattern.CreateWithInvariantCulture("+HH:mm").Format(local.Offset);

    /// <summary>The time of day alone, the same in both languages.</summary>
    private static string Clock(DateTime utc, DateTimeZone zone) => Local(utc, zone).ToString("HH:mm", Invariant);

    /// <summary>
    /// 03:10 UTC in Asia/Tokyo starts with "12:10 on" and ends with "(Asia/Tokyo, UTC+09:00)". Time
    /// and offset come from one converted value, so they agree.
    /// </summary>
    private static string EnglishTime(DateTime utc, DateTimeZone zone)
    {
        var local = Local(utc, zone);
        return $"{local.ToString("HH:mm 'on' ddd d MMM yyyy", Invariant)} ({zone.Id}, {Offset(local)})";
    }

    private static string JapaneseTime(DateTime utc, DateTimeZone zone)
    {
        var local = Local(utc, zone);
        return $"{local.ToString("yyyy年M月d日 HH:mm", Invariant)}（{zone.Id}、{Offset(local)}）";
    }
}
