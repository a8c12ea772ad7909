/*
 * Writes and reads timestamps through one shared pattern and the invariant culture, so the two
 * directions agree whatever culture the server runs under.
 */
using System.Globalization;

namespace Ombrelix.Server.Rain;

/// <summary>The rain API's time strings: 14 characters, "yyyyMMddHHmmss", UTC.</summary>
public static class RainTime
{
    public const string Pattern = "yyyyMMddHHmmss";

    /// <summary>
    /// Converts nothing: a local-kind value is written with its local digits, so callers pass UTC.
    /// </summary>
    public static string Format(DateTime utc) => utc.ToString(Pattern, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime utc) =>
        DateTime.TryParseExact(text, Pattern, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);
}
