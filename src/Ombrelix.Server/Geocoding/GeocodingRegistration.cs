/*
 * Registers the geocoding services and maps their endpoint. AddGeocoding must run before the
 * application is built, and MapGeocoding after it.
 */
namespace Ombrelix.Server.Geocoding;

public static class GeocodingRegistration
{
    public static IServiceCollection AddGeocoding(this IServiceCollection services, IConfiguration configuration)
    {
        var settings = configuration.GetSection("Geocoding").Get<GeocodingSettings>() ?? new GeocodingSettings();
        // The negated comparison also rejects NaN, which a plain "<= 0" test would let through.
        if (!(settings.MaxDistanceKm > 0))
            throw new InvalidOperationException("Geocoding:MaxDistanceKm must be positive.");
        services.AddSingleton(settings);
        // The factory postpones unpacking the table until the gazetteer is first requested.
        services.AddSingleton(_ => Gazetteer.LoadBundled());
        services.AddSingleton<RadarSites>();
        return services;
    }

    /// <summary>Maps /maps/api/geocode/xml.</summary>
    public static IEndpointRouteBuilder MapGeocoding(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapGet("/maps/api/geocode/xml", GeocodingEndpoint.Reverse);
        return endpoints;
    }
}
