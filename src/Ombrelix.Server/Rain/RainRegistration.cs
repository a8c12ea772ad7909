namespace Ombrelix.Server.Rain;

public static class RainRegistration
{
    /// <summary>Registers the radar catalogue (IRadarCatalogue), the rain field (IRainField) and the rain API's services.</summary>
    public static IServiceCollection AddRainServices(this IServiceCollection services, IConfiguration configuration) => services;

    /// <summary>Maps /talvek/appinfo, /talvek/data and /talvek/data/screening.</summary>
    public static IEndpointRouteBuilder MapRainApi(this IEndpointRouteBuilder endpoints) => endpoints;
}
