/*
 * Maps a .NET culture to one of a fixed set of languages. FromCulture switches on the culture's
 * language code alone, so region variants such as "en-US" and "en-GB" give the same result.
 * Chinese is the exception: there the full culture name decides between the traditional and
 * simplified script. The mapping keeps no state, and a code without a case falls back to Unknown
 * instead of failing.
 */
using System.Globalization;

namespace Ombrelix.Engine;

public enum SystemLanguage
{
    /// <summary>
    /// First, and therefore the value of an uninitialised SystemLanguage.
    /// </summary>
    Unknown,
    Arabic, Chinese, ChineseSimplified, ChineseTraditional, Czech, Danish, Dutch, English, Finnish, French, German,
    Greek, Hebrew, Hindi, Hungarian, Indonesian, Italian, Japanese, Korean, Norwegian, Polish, Portuguese, Russian,
    Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese,
}

public static class SystemLanguages
{
    /// <summary>The language of a culture; Unknown for the invariant culture and for languages not listed.</summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        // Language codes are lower case whatever the casing of the culture's name; a null culture
        // throws here.
        switch (culture.TwoLetterISOLanguageName)
        {
            case "zh":
                var name = culture.Name;
                // Traditional is recognised by script tag or by region: "zh-Hant" matches the
                // first test, "zh-TW" the second.
                if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                    || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase))
                    return SystemLanguage.ChineseTraditional;
                // Names that match none of the tests, such as "zh-CN" or a bare "zh", count as
                // simplified.
                return SystemLanguage.ChineseSimplified;
            case "ar": return SystemLanguage.Arabic;
            case "cs": return SystemLanguage.Czech;
            case "da": return SystemLanguage.Danish;
            case "nl": return SystemLanguage.Dutch;
            case "en": return SystemLanguage.English;
            case "fi": return SystemLanguage.Finnish;
            case "fr": return SystemLanguage.French;
            case "de": return SystemLanguage.German;
            case "el": return SystemLanguage.Greek;
            case "he": return SystemLanguage.Hebrew;
            case "hi": return SystemLanguage.Hindi;
            case "hu": return SystemLanguage.Hungarian;
            case "id": return SystemLanguage.Indonesian;
            case "it": return SystemLanguage.Italian;
            case "ja": return SystemLanguage.Japanese;
            case "ko": return SystemLanguage.Korean;
            // Bokmål, Nynorsk and the general Norwegian code share one value.
            case "nb" or "nn" or "no": return SystemLanguage.Norwegian;
            case "pl": return SystemLanguage.Polish;
            case "pt": return SystemLanguage.Portuguese;
            case "ru": return SystemLanguage.Russian;
            case "es": return SystemLanguage.Spanish;
            case "sv": return SystemLanguage.Swedish;
            case "th": return SystemLanguage.Thai;
            case "tr": return SystemLanguage.Turkish;
            case "uk": return SystemLanguage.Ukrainian;
            case "vi": return SystemLanguage.Vietnamese;
            default: return SystemLanguage.Unknown;
        }
    }
}
