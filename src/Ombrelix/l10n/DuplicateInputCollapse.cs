using Ombrelix.Engine;

namespace L10n;

/// <summary>Undoes text that an input method entered twice ("abab" becomes "ab").</summary>
public static class DuplicateInputCollapse
{
    /// <summary>
    /// The corrected text, or null to leave <paramref name="text"/> as it is. <paramref name="previous"/>,
    /// <paramref name="previousLength"/> and <paramref name="previousAnchor"/> are the text, its length and the
    /// selection anchor of the previous frame.
    /// </summary>
    public static string? Collapse(string text, string previous, int previousLength, int previousAnchor)
    {
        if (text.Length == 0 || text == previous) return null;
        var length = text.Length;
        if (previous.Length == 0)
            return IsDoubled(text) ? text[..(length / 2)] : null;
        if (length - previousLength < 2) return null;

        var b = 2 * previousAnchor - previousLength;
        if (length == b)
        {
            var added = text[previousLength..];
            return IsDoubled(added) ? text[..previousLength] + added[..(added.Length / 2)] : null;
        }

        var n = (length - b) / 2;
        Log.Debug(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var start = previousLength - n;
        var end = length - n;
        // Positions outside the text mean the frames did not see one typing step; leave the text alone.
        if (start < 0 || end > length || start > end) return null;
        var middle = text[start..end];
        return IsDoubled(middle) ? text[..start] + middle[..(middle.Length / 2)] + text[end..] : null;
    }

    private static bool IsDoubled(string s)
        => s.Length >= 2 && s.Length % 2 == 0 && string.CompareOrdinal(s, 0, s, s.Length / 2, s.Length / 2) == 0;
}
