/*
 * Clears a pair of coordinate inputs and gives each a localized example as its hint, through one
 * static method that keeps no state of its own.
 */
using Core;
using Core.Config;
using L10n;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Map.Ombrelix;

/// <summary>The latitude/longitude search panel.</summary>
public sealed class SearchLatLonPanel : Component
{
    public const string LatitudeExampleKey = "MapSearchLatitudeExample";
    public const string LongitudeExampleKey = "MapSearchLongitudeExample";

    /// <summary>Empties both fields and sets their placeholders in the user's language.</summary>
    public static void ResetSearchLatLonPlaceholderText(InputField lat, InputField lon)
    {
        // Any language other than Japanese falls back to English, so both hint lookups below ask
        // for one of these two.
        var language = CurrentUserData.language == Const.JAPANESE ? Const.JAPANESE : Const.ENGLISH;
        lat.text = "";
        lon.text = "";
        if (lat.placeholder is Text latHint) latHint.text = LocalizationData.GetStringValueWhere(LatitudeExampleKey, language);
        if (lon.placeholder is Text lonHint) lonHint.text = LocalizationData.GetStringValueWhere(LongitudeExampleKey, language);
    }
}
