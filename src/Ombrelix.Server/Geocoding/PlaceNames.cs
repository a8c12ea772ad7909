using System.Globalization;
using System.Text;

namespace Ombrelix.Server.Geocoding;

/// <summary>English names in the form a map shows them: "Suita-shi" becomes "Suita", "Bunkyō-ku" becomes "Bunkyo".</summary>
public static class PlaceNames
{
    private static readonly string[] Suffixes = ["-shi", "-ku", "-chō", "-cho", "-machi", "-mura", "-son", " Prefecture"];

    /// <summary>The municipality's address as the geocoder writes it: "Suita, Osaka, Japan" or "日本、大阪府吹田市".</summary>
    public static string Address(Municipality place, GeocodeLanguage language) => language == GeocodeLanguage.Japanese
        ? $"日本、{place.PrefectureJa}{place.NameJa}"
        : $"{PlainEnglish(place.NameEn)}, {PlainEnglish(place.PrefectureEn)}, Japan";

    public static string PlainEnglish(string name)
    {
        foreach (var suffix in Suffixes)
            if (name.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) && name.Length > suffix.Length)
            {
                name = name[..^suffix.Length];
                break;
            }
        return WithoutMacrons(name);
    }

    private static string WithoutMacrons(string text)
    {
        var decomposed = text.Normalize(NormalizationForm.FormD);
        var plain = new StringBuilder(decomposed.Length);
        foreach (char ch in decomposed)
            if (CharUnicodeInfo.GetUnicodeCategory(ch) != UnicodeCategory.NonSpacingMark)
                plain.Append(ch);
        return plain.ToString().Normalize(NormalizationForm.FormC);
    }
}
