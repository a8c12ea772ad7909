using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Map.Ombrelix;

public sealed partial class MapController
{
    public static readonly Regex degreeRegex = new(@"(^\s*[\-]?\d{1,3}[.]\d+\s*$)|(^\s*[\-]?\d{1,3}\s*$)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    public static readonly Regex dmmRegex = new(@"^\s*[\-]?\d{1,3}([°]|[\s])\d{1,2}[.]?\d+\s*$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    public static readonly Regex dmsRegex = new(@"^\s*\d{1,3}([°]|[\s])\d{1,2}['′]\d{1,2}[.]?\d+(['′]{2,2}|[""])[NEWS]\s*$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    public static bool IsValidDegree(string? text) => text is not null && degreeRegex.IsMatch(text);

    public static bool IsValidDMM(string? text) => text is not null && dmmRegex.IsMatch(text);

    public static bool IsValidDMS(string? text) => text is not null && dmsRegex.IsMatch(text);

    private static bool IsValidAny(string? text) => IsValidDegree(text) || IsValidDMM(text) || IsValidDMS(text);

    public static double ConvertDegreeAngleToDouble(double degrees, double minutes, double seconds, bool isMinus)
    {
        var value = degrees + minutes / 60 + seconds / 3600;
        return isMinus ? -value : value;
    }

    /// <summary>One field in decimal degrees as text; null when no notation matches.</summary>
    public static string? ProcessingInput(string? text)
    {
        if (text is null) return null;
        if (IsValidDegree(text)) return text.Trim();
        if (IsValidDMM(text)) return Format(ParseDmm(text));
        if (IsValidDMS(text))
        {
            var value = ParseDms(text);
            Log.Info("result : " + Format(value));
            return Format(value);
        }
        return null;
    }

    private static double ParseDmm(string text)
    {
        var t = text.Trim().Replace('°', ' ');
        var (degrees, minutes) = SplitAtSeparator(t);
        var isMinus = degrees.StartsWith('-');
        var d = Math.Abs(double.Parse(degrees, NumberStyles.Float, CultureInfo.InvariantCulture));
        var m = double.Parse(minutes, NumberStyles.Float, CultureInfo.InvariantCulture);
        return ConvertDegreeAngleToDouble(d, m, 0, isMinus);
    }

    private static double ParseDms(string text)
    {
        var t = text.Trim().Replace('°', ' ').Replace('′', '\'');
        var isMinus = t.IndexOfAny(['S', 's', 'W', 'w']) >= 0;
        var kept = new StringBuilder(t.Length);
        foreach (var c in t)
            if (char.IsAsciiDigit(c) || c is '.' or '\'' or '"' || char.IsWhiteSpace(c)) kept.Append(c);
        var (degrees, rest) = SplitAtSeparator(kept.ToString());
        var mark = rest.IndexOf('\'');
        var minutes = rest[..mark];
        var seconds = new string(rest[(mark + 1)..].Where(c => char.IsAsciiDigit(c) || c == '.').ToArray());
        return ConvertDegreeAngleToDouble(
            double.Parse(degrees, NumberStyles.Float, CultureInfo.InvariantCulture),
            double.Parse(minutes, NumberStyles.Float, CultureInfo.InvariantCulture),
            double.Parse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture),
            isMinus);
    }

    /// <summary>Splits at the first whitespace character (the separator the user typed, or a replaced degree sign).</summary>
    private static (string head, string tail) SplitAtSeparator(string t)
    {
        var i = 0;
        while (i < t.Length && !char.IsWhiteSpace(t[i])) i++;
        return (t[..i], i < t.Length ? t[(i + 1)..] : "");
    }

    private static string Format(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private string LatitudeText => inputFieldLat?.text ?? latitudeInput?.text ?? "";

    private string LongitudeText => inputFieldLon?.text ?? longtitudeInput?.text ?? "";

    public void OnSearchInputEdited() => Invoke(CheckInput, 0.02f);

    public void CheckInput()
    {
        if (searchBtn is null) return;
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
        foreach (var t in FindObjectsByType<Transform>())
            if (t.name == "RegisteredPlacesPanel" && t.gameObject.activeInHierarchy) t.gameObject.SetActive(false);
        isSearch = true;
        SetExactCurrentRegion();
    }

    /// <summary>Both fields in any notation, within −90..90 and −180..180.</summary>
    public static bool TryReadSearch(string latitudeText, string longitudeText, out double lat, out double lon)
    {
        lon = 0;
        return double.TryParse(ProcessingInput(latitudeText), NumberStyles.Float, CultureInfo.InvariantCulture, out lat)
            && double.TryParse(ProcessingInput(longitudeText), NumberStyles.Float, CultureInfo.InvariantCulture, out lon)
            && lat is >= -90 and <= 90 && lon is >= -180 and <= 180;
    }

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
            pending = field.text.Insert(at, composition);
        }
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
        if (field is not null && pending.Length > 0) field.text = pending;
        pending = "";
    }
}
