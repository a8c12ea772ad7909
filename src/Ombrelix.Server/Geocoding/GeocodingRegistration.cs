namespace Ombrelix.Server.Geocoding;

public static class GeocodingRegistration
{
    public static IServiceCollection AddGeocoding(this IServiceCollection services, IConfiguration configuration) => services;

    /// <summary>Maps /maps/api/geocode/xml.</summary>
    public static IEndpointRouteBuilder MapGeocoding(this IEndpointRouteBuilder endpoints) => endpoints;
}
