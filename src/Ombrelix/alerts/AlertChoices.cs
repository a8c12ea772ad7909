using System.Globalization;
using System.Text.RegularExpressions;
using Core.Config;

namespace Alerts;

/// <summary>The values, labels and limits of the alert settings.</summary>
public static partial class AlertChoices
{
    /// <summary>Do not notify, as the settings' integers carry it.</summary>
    public const int VALUE_NO_NOTIFY = (int)Const.VALUE_NO_NOTIFY;

    public const int MaxMails = 10;

    /// <summary>Name given to a point renamed to a blank name, in every language.</summary>
    public const string DefaultPointName = "登録地点";

    public static readonly int[] RainCloudValues = [100, 90, 80, 70, 60, 50, 40, 30, 20, 10, 5, 1, VALUE_NO_NOTIFY];
    public static readonly int[] RainfallValues = [200, 150, 100, 50, VALUE_NO_NOTIFY];
    public static readonly int[] IntervalValues = [720, 180, 60, 30, 15, 1440];

    public static bool IsJapanese(string? language) => language == Const.JAPANESE;

    /// <summary>"en" for an English user, else "jp".</summary>
    public static string LanguageCode(string? language) => language == Const.ENGLISH ? Const.EN : Const.JP;

    public static string RainCloudLabel(int value, bool japanese) => value == VALUE_NO_NOTIFY
        ? (japanese ? "通知しない" : "No Notifying")
        : japanese ? value + "mm/h 以上" : "Rainfall ≧ " + value + "mm/h";

    public static string RainfallLabel(int value, bool japanese) => value == VALUE_NO_NOTIFY
        ? (japanese ? "通知しない" : "No Notifying")
        : japanese ? value + "mm/24h 以上" : "Accumulated Rainfall ≧ " + value + "mm/24h";

    public static string IntervalLabel(int value, bool japanese) => value switch
    {
        VALUE_NO_NOTIFY => japanese ? "再通知しない" : "Not Notifying Again",
        60 when !japanese => "1 Hour",
        >= 60 => value / 60 + (japanese ? " 時間" : " Hours"),
        _ => value + (japanese ? " 分" : " Minutes"),
    };

    public static string HoursOptionLabel(OptionSetting option, bool japanese) => option == OptionSetting.ConstantNotification
        ? (japanese ? "常に通知" : "Constant Notification")
        : japanese ? "時間を設定" : "Setting Notification Time";

    [GeneratedRegex(@"^[_A-Za-z0-9-\+]+(\.[_A-Za-z0-9-]+)*@[A-Za-z0-9-]+(\.[A-Za-z0-9]+)*(\.[A-Za-z]{2,})$", RegexOptions.CultureInvariant, 200)]
    private static partial Regex AddressPattern();

    /// <summary>
    /// Whether the whole text is one address of the accepted form: the match must cover all of it, since "$"
    /// also matches before a final line break.
    /// </summary>
    public static bool IsMailAddress(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            var match = AddressPattern().Match(text);
            return match.Success && match.Length == text.Length;
        }
        catch (RegexMatchTimeoutException) { return false; }
    }
}

public enum OptionSetting
{
    ConstantNotification = 0,
    SettingNotificationTime = 1,
}

/// <summary>Times of day as the alert settings hold them: "HHmm" on the wire, "HH:mm" in the fields.</summary>
public static class AlertTime
{
    public const string FieldFormat = "HH':'mm";

    /// <summary>Reads "HHmm"; null when it is not a time of day.</summary>
    public static TimeOnly? FromWire(string? text)
        => text is { Length: 4 } && TimeOnly.TryParseExact(text, "HHmm", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;

    /// <summary>Reads a field's "HH:mm" (or "H:mm"); null when it cannot be read.</summary>
    public static TimeOnly? FromField(string? text)
        => TimeOnly.TryParseExact(text?.Trim() ?? "", ["HH:mm", "H:mm"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;

    public static string ToField(TimeOnly t) => t.ToString(FieldFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// The text a picker's field shows for <paramref name="t"/>: an end time of midnight is the end of the day,
    /// "23:59", so that hours that end at midnight are not read as ending before they start.
    /// </summary>
    public static string FieldText(TimeOnly t, bool isStartTime)
    {
        var text = ToField(t);
        return !isStartTime && text == Const.MIDNIGHT_HOUR ? "23:59" : text;
    }

    /// <summary>The field text without its colon.</summary>
    public static string ToWire(string fieldText) => fieldText.Replace(":", "", StringComparison.Ordinal);

    /// <summary>The picker option of a time: every half hour from 00:00.</summary>
    public static int OptionIndex(TimeOnly t) => t.Hour * 2 + t.Minute / 30;

    /// <summary>The 48 options of a picker, 00:00 to 23:30.</summary>
    public static IReadOnlyList<string> Options { get; } = Enumerable.Range(0, 48).Select(i => ToField(new TimeOnly(i / 2, i % 2 * 30))).ToArray();

    /// <summary>
    /// Digit entry into a "HH:mm" field: a digit typed into the hour part (caret before 3) shifts the hour's
    /// second digit to the first place and puts the digit second; an hour above 23 restarts from "0" and the
    /// digit. The minute part (caret after 3) works alike with 59 as its limit. Backspace clears the part.
    /// Returns the new text and caret; the text unchanged when the input does nothing.
    /// </summary>
    public static (string Text, int Caret) TypeInto(string field, int caret, string typed, bool backspace)
    {
        if (field.Length != 5 || field[2] != ':') return (field, caret);
        var chars = field.ToCharArray();
        if (typed.Length > 0 && typed.All(char.IsAsciiDigit))
        {
            var digit = typed[0];
            if (caret < 3)
            {
                chars[0] = chars[1];
                chars[1] = digit;
                if (chars[0] > '2' || (chars[0] == '2' && chars[1] > '3')) (chars[0], chars[1]) = ('0', digit);
                return (new string(chars), 2);
            }
            if (caret > 3)
            {
                chars[3] = chars[4];
                chars[4] = digit;
                if (chars[3] > '5') chars[3] = '0';
                return (new string(chars), 5);
            }
            return (field, caret);
        }
        if (!backspace) return (field, caret);
        if (caret < 3)
        {
            chars[0] = chars[1] = '0';
            return (new string(chars), 2);
        }
        chars[3] = chars[4] = '0';
        return (new string(chars), 5);
    }
}
