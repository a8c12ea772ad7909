/*
 * Connects the rain simulator to the web host. AddRainServices binds the settings and registers
 * the services as singletons, and MapRainApi routes three GET paths to RainEndpoints. The
 * registration must come before the container is built, because the handlers take RainGridService
 * from it.
 */
namespace Ombrelix.Server.Rain;

public static class RainRegistration
{
    /// <summary>Registers the radar catalogue (IRadarCatalogue), the rain field (IRainField) and the rain API's services.</summary>
    public static IServiceCollection AddRainServices(this IServiceCollection services, IConfiguration configuration)
    {
        var settings = configuration.GetSection("Rain").Get<RainSettings>() ?? new RainSettings();
        // Bad settings stop the registration here instead of failing the first request that needs
        // them.
        settings.Validate();
        services.AddSingleton(settings);
        services.AddSingleton<IRadarCatalogue>(_ => ConfiguredRadarCatalogue.FromConfiguration(configuration));
        services.AddSingleton<SyntheticRainField>();
        // Forwards to the singleton above, so both types resolve to one instance.
        services.AddSingleton<IRainField>(sp => sp.GetRequiredService<SyntheticRainField>());
        services.AddSingleton<IPointRain, SimulatedPointRain>();
        // The factory falls back to the system clock when no TimeProvider is registered.
        services.AddSingleton(sp => new RainGridService(
            sp.GetRequiredService<IRadarCatalogue>(),
            sp.GetRequiredService<SyntheticRainField>(),
            sp.GetRequiredService<RainSettings>(),
            sp.GetService<TimeProvider>() ?? TimeProvider.System));
        return services;
    }

    /// <summary>Maps /talvek/appinfo, /talvek/data and /talvek/data/screening.</summary>
    public static IEndpointRouteBuilder MapRainApi(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapGet("/talvek/appinfo", RainEndpoints.AppInfo);
        endpoints.MapGet("/talvek/data", RainEndpoints.Data);
        endpoints.MapGet("/talvek/data/screening", RainEndpoints.Screening);
        return endpoints;
    }
}
