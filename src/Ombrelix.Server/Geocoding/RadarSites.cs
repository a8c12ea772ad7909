using System.Collections.Concurrent;
using Microsoft.Net.Http.Headers;
using Ombrelix.Server.Rain;

namespace Ombrelix.Server.Geocoding;

/// <summary>
/// The site address of each radar of the catalogue: the municipality of the gazetteer nearest to it, in English or
/// Japanese; empty when none lies within the geocoder's reach (a radar abroad or at sea).
/// </summary>
public sealed class RadarSites(Gazetteer gazetteer, GeocodingSettings settings)
{
    private readonly ConcurrentDictionary<(string, double, double, GeocodeLanguage), string> _addresses = new();

    public string Address(CatalogueRadar radar, GeocodeLanguage language)
        => _addresses.GetOrAdd((radar.RadarId, radar.Latitude, radar.Longitude, language), key =>
            gazetteer.Nearest(key.Item2, key.Item3) is { } hit && hit.DistanceKm <= settings.MaxDistanceKm
                ? PlaceNames.Address(hit.Place, key.Item4)
                : "");

    /// <summary>Japanese when the request's Accept-Language puts Japanese first, else English.</summary>
    public static GeocodeLanguage LanguageOf(HttpRequest request)
    {
        var preferred = StringWithQualityHeaderValue.TryParseList(request.Headers.AcceptLanguage, out var languages)
            ? languages.OrderByDescending(l => l.Quality ?? 1).FirstOrDefault()?.Value.Value
            : null;
        return preferred is not null && (preferred.Equals("ja", StringComparison.OrdinalIgnoreCase) || preferred.StartsWith("ja-", StringComparison.OrdinalIgnoreCase))
            ? GeocodeLanguage.Japanese
            : GeocodeLanguage.English;
    }
}
