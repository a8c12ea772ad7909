using Core;
using Core.Config;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Map.Ombrelix;

/// <summary>The latitude/longitude search panel.</summary>
public sealed class SearchLatLonPanel : Component
{
    /// <summary>Empties both fields and sets their placeholders in the user's language.</summary>
    public static void ResetSearchLatLonPlaceholderText(InputField lat, InputField lon)
    {
        var japanese = CurrentUserData.language == Const.JAPANESE;
        lat.text = "";
        lon.text = "";
        if (lat.placeholder is Text latHint) latHint.text = japanese ? "例) 35 39.5149" : "Ex.) 35 39.5149";
        if (lon.placeholder is Text lonHint) lonHint.text = japanese ? "例) 139 44.726" : "Ex.) 139 44.726";
    }
}
