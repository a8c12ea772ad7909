/*
 * Reads latitude and longitude as typed, turns them into decimal degrees and starts the search.
 * ProcessingInput folds full-width characters, picks one of three notations by regex and parses
 * it; TryReadSearch adds the range check. OnSearchBtnClick stores the result in SearchLat and
 * SearchLon and sets isSearch, which SetExactCurrentRegion reads. While a field has focus, Update
 * calls GetJapaneseCharacters, which keeps unfinished input-method text in imeLat and imeLon until
 * it is written to the field or the edit ends.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Map.Ombrelix;

public sealed partial class MapController
{
    // ASCII digits only: .NET's \d takes any script's digits, which the number parsing then refuses.
    public static readonly Regex degreeRegex = new(@"(^\s*[\-]?[0-9]{1,3}[.][0-9]+\s*$)|(^\s*[\-]?[0-9]{1,3}\s*$)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    /// <summary>
    /// Degrees and minutes, as in "35 39.5" or "-35°39.5". Exactly one separator character is
    /// taken, and the minutes have at least two digits.
    /// </summary>
    public static readonly Regex dmmRegex = new(@"^\s*[\-]?[0-9]{1,3}([°]|[\s])[0-9]{1,2}[.]?[0-9]+\s*$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    /// <summary>
    /// Degrees, minutes and seconds, as in 35°39'29"N. There is no minus sign here; the closing
    /// letter, in either case, gives the sign.
    /// </summary>
    public static readonly Regex dmsRegex = new(@"^\s*[0-9]{1,3}([°]|[\s])[0-9]{1,2}['′][0-9]{1,2}[.]?[0-9]+(['′]{2,2}|[""])[NEWS]\s*$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>
    /// Tests the notation, not the range: "999" passes here and is refused by TryReadSearch.
    /// </summary>
    public static bool IsValidDegree(string? text) => text is not null && degreeRegex.IsMatch(FoldWidth(text));

    public static bool IsValidDMM(string? text) => text is not null && dmmRegex.IsMatch(FoldWidth(text));

    public static bool IsValidDMS(string? text) => text is not null && dmsRegex.IsMatch(FoldWidth(text));

    private static bool IsValidAny(string? text) => IsValidDegree(text) || IsValidDMM(text) || IsValidDMS(text);

    /// <summary>
    /// Full-width forms (what Japanese input methods type: "３５　３９．５", "－", "＇") become their ASCII
    /// forms, as compatibility normalisation folds them. Only that block and the ideographic space are folded:
    /// full NFKC would also read "②" or "³" as digits and split the double prime ″ into two primes.
    /// </summary>
    public static string FoldWidth(string text)
    {
        var i = 0;
        while (i < text.Length && !IsWide(text[i])) i++;
        if (i == text.Length) return text;
        var folded = new StringBuilder(text.Length);
        folded.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            // The full-width block lies 0xFEE0 above ASCII: '５' is U+FF15, and U+FF15 − 0xFEE0 is
            // U+0035, '5'. The ideographic space is outside that block and needs its own case.
            folded.Append(!IsWide(c) ? c : c == '\u3000' ? ' ' : (char)(c - 0xFEE0));
        }
        return folded.ToString();

        static bool IsWide(char c) => c is >= '\uFF01' and <= '\uFF5E' or '\u3000';
    }

    /// <summary>
    /// Takes magnitudes, with the sign passed apart: 35, 39, 29 gives 35 + 0.65 + 0.00806, about
    /// 35.65806. A negative degrees value would have the minutes added in the wrong direction.
    /// </summary>
    public static double ConvertDegreeAngleToDouble(double degrees, double minutes, double seconds, bool isMinus)
    {
        var value = degrees + minutes / 60 + seconds / 3600;
        return isMinus ? -value : value;
    }

    /// <summary>One field in decimal degrees as text; null when no notation matches. Never throws.</summary>
    public static string? ProcessingInput(string? text)
    {
        if (text is null) return null;
        text = FoldWidth(text);
        if (degreeRegex.IsMatch(text)) return text.Trim();
        if (dmmRegex.IsMatch(text)) return ParseDmm(text) is { } dmm ? Format(dmm) : null;
        if (dmsRegex.IsMatch(text) && ParseDms(text) is { } dms)
        {
            Log.Info("result : " + Format(dms));
            return Format(dms);
        }
        return null;
    }

    private static double? ParseDmm(string text)
    {
        var t = text.Trim().Replace('°', ' ');
        var (degrees, minutes) = SplitAtSeparator(t);
        // The sign is read from the text because it would be lost on zero degrees: "-0 30" has to
        // give −0.5, and a −0 does not compare as less than zero.
        var isMinus = degrees.StartsWith('-');
        if (Number(degrees) is not { } d || Number(minutes) is not { } m) return null;
        return ConvertDegreeAngleToDouble(Math.Abs(d), m, 0, isMinus);
    }

    private static double? ParseDms(string text)
    {
        var t = text.Trim().Replace('°', ' ').Replace('′', '\'');
        // Must come before the filter below, which drops the letter. S or W makes the value
        // negative.
        var isMinus = t.IndexOfAny(['S', 's', 'W', 'w']) >= 0;
        var kept = new StringBuilder(t.Length);
        foreach (var c in t)
            if (char.IsAsciiDigit(c) || c is '.' or '\'' or '"' || char.IsWhiteSpace(c)) kept.Append(c);
        var (degrees, rest) = SplitAtSeparator(kept.ToString());
        var mark = rest.IndexOf('\'');
        if (mark < 0) return null;
        var minutes = rest[..mark];
        // Drops the closing mark, whether a double quote or two single ones, so that only the
        // number is left to parse.
        var seconds = new string(rest[(mark + 1)..].Where(c => char.IsAsciiDigit(c) || c == '.').ToArray());
        if (Number(degrees) is not { } d || Number(minutes) is not { } m || Number(seconds) is not { } sec) return null;
        return ConvertDegreeAngleToDouble(d, m, sec, isMinus);
    }

    /// <summary>
    /// Invariant culture keeps the point as the decimal sign whatever the system's language.
    /// </summary>
    private static double? Number(string text)
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>Splits at the first whitespace character (the separator the user typed, or a replaced degree sign).</summary>
    private static (string head, string tail) SplitAtSeparator(string t)
    {
        var i = 0;
        while (i < t.Length && !char.IsWhiteSpace(t[i])) i++;
        // Without whitespace the tail is empty, which Number turns into null and so into a refused
        // field.
        return (t[..i], i < t.Length ? t[(i + 1)..] : "");
    }

    /// <summary>
    /// "R" gives text that parses back to the same double, as TryReadSearch does with it.
    /// </summary>
    private static string Format(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private string LatitudeText => inputFieldLat?.text ?? latitudeInput?.text ?? "";

    private string LongitudeText => inputFieldLon?.text ?? longtitudeInput?.text ?? "";

    public void OnSearchInputEdited() => Invoke(CheckInput, 0.02f);

    public void CheckInput()
    {
        if (searchBtn is null) return;
        // Each field may use its own notation. Values out of range still enable the button and are
        // reported on the click.
        searchBtn.interactable = IsValidAny(LongitudeText) && IsValidAny(LatitudeText);
    }

    public void OnSearchBtnClick()
    {
        if (!TryReadSearch(LatitudeText, LongitudeText, out var lat, out var lon))
        {
            showSearchErrorPanel();
            return;
        }
        SearchLat = lat;
        SearchLon = lon;
        gameObject.SetActive(true);
        // Set, like the two values above, before SetExactCurrentRegion, which would otherwise take
        // the screen centre as its target.
        isSearch = true;
        SetExactCurrentRegion();
    }

    /// <summary>Both fields in any notation, within −90..90 and −180..180.</summary>
    public static bool TryReadSearch(string latitudeText, string longitudeText, out double lat, out double lon)
    {
        // The chain below stops at the first failure, so lon needs a value beforehand. An
        // unmatched field arrives as null, which TryParse refuses.
        lon = 0;
        return double.TryParse(ProcessingInput(latitudeText), NumberStyles.Float, CultureInfo.InvariantCulture, out lat)
            && double.TryParse(ProcessingInput(longitudeText), NumberStyles.Float, CultureInfo.InvariantCulture, out lon)
            && lat is >= -90 and <= 90 && lon is >= -180 and <= 180;
    }

    /// <summary>
    /// This panel is also in blockingPanels, so touch zoom stays off while it is shown.
    /// </summary>
    public void showSearchErrorPanel()
    {
        if (searchErrorPanel is null) return;
        searchErrorPanel.SetActive(true);
        searchErrorPanel.transform.SetAsLastSibling();
    }

    public void HideSearchPanel() => searchPanel?.SetActive(false);

    /// <summary>Commits text composed with an input method editor, which may otherwise be lost when editing ends.</summary>
    public void GetJapaneseCharacters()
    {
        CommitIme(inputFieldLat, ref imeLat);
        CommitIme(inputFieldLon, ref imeLon);
    }

    private void CommitIme(InputField? field, ref string pending)
    {
        if (field is null) return;
        var composition = Input.compositionString;
        if (composition.Length > 0 && field.isFocused)
        {
            // The field's caret stands before the composition, which is not part of its text.
            var at = Math.Clamp(field.caretPosition, 0, field.text.Length);
            // Rebuilt on each call while composing: with "35" in the field, the caret at its end
            // and "．５" being composed, pending is "35．５".
            pending = field.text.Insert(at, composition);
        }
        // The composition has closed, so the text kept from it is written back. It is cleared
        // afterwards, or the next call would overwrite what is typed later.
        if (pending.Length > 0 && composition.Length == 0 && pending.Any(char.IsDigit))
        {
            field.text = pending;
            CheckInput();
            field.caretPosition = field.text.Length;
            pending = "";
        }
    }

    private void OnEndEditLat() => EndEdit(inputFieldLat, ref imeLat);

    private void OnEndEditLon() => EndEdit(inputFieldLon, ref imeLon);

    private static void EndEdit(InputField? field, ref string pending)
    {
        // Unlike CommitIme, this asks for no digit and does not wait for the composition to close.
        // Clearing pending keeps it out of the next edit.
        if (field is not null && pending.Length > 0) field.text = pending;
        pending = "";
    }
}
