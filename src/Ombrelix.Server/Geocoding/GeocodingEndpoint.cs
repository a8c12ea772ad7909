/*
 * Answers a reverse geocoding request: it parses the point, asks the gazetteer for the nearest
 * municipality and returns the XML from GeocodeXml. An unreadable point gives status 400, while a
 * point too far from any municipality is a normal 200 reply with ZERO_RESULTS. Any language other
 * than "ja" falls back to English.
 */
using System.Globalization;

namespace Ombrelix.Server.Geocoding;

/// <summary>GET /maps/api/geocode/xml?sensor=false&amp;latlng=LAT,LON&amp;language=en|ja — reverse geocoding to the nearest municipality.</summary>
internal static class GeocodingEndpoint
{
    public static IResult Reverse(Gazetteer gazetteer, GeocodingSettings settings, string? latlng, string? language)
    {
        if (!TryParseLatLng(latlng, out double latitude, out double longitude))
            return Results.Text(GeocodeXml.InvalidRequest("latlng must be two decimal degrees, latitude,longitude, with '.' as the decimal point."),
                GeocodeXml.ContentType, statusCode: StatusCodes.Status400BadRequest);

        var lang = string.Equals(language, "ja", StringComparison.OrdinalIgnoreCase) ? GeocodeLanguage.Japanese : GeocodeLanguage.English;
        var nearest = gazetteer.Nearest(latitude, longitude);
        var body = nearest is { } hit && hit.DistanceKm <= settings.MaxDistanceKm
            ? GeocodeXml.Found(hit.Place, lang)
            : GeocodeXml.ZeroResults();
        return Results.Text(body, GeocodeXml.ContentType);
    }

    /// <summary>
    /// Accepts exactly two numbers, so "34.76,135.52" passes and "34,76,135,52" fails on its four
    /// parts. The range checks include both ends and also reject NaN, which TryParse accepts. The
    /// out values mean something only when the result is true.
    /// </summary>
    internal static bool TryParseLatLng(string? text, out double latitude, out double longitude)
    {
        latitude = longitude = 0;
        var parts = text?.Split(',');
        return parts is { Length: 2 }
            && double.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out latitude)
            && double.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out longitude)
            && latitude is >= -90 and <= 90
            && longitude is >= -180 and <= 180;
    }
}
