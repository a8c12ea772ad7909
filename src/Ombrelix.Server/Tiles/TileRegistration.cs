/*
 * Registers the tile services as singletons and maps the tile routes. AddTiles binds and validates
 * the settings at once, so a bad value stops start-up, while the maps, renderer and store are
 * built by factories on first use and then shared. The route handlers take the store and settings
 * from the container, so AddTiles must have run before requests arrive.
 */
using Ombrelix.Server.Geocoding;

namespace Ombrelix.Server.Tiles;

public static class TileRegistration
{
    public static IServiceCollection AddTiles(this IServiceCollection services, IConfiguration configuration)
    {
        var settings = configuration.GetSection("Tiles").Get<TileSettings>() ?? new TileSettings();
        settings.Validate();
        services.AddSingleton(settings);
        services.AddSingleton(_ => Basemap.LoadBundled());
        services.AddSingleton(_ => WorldBasemap.LoadBundled());
        // A registered Gazetteer is reused; otherwise the bundled one is loaded for the renderer
        // alone.
        services.AddSingleton(sp => new TileRenderer(sp.GetRequiredService<Basemap>(),
            sp.GetService<Gazetteer>() ?? Gazetteer.LoadBundled(), sp.GetRequiredService<ILogger<TileRenderer>>(), sp.GetRequiredService<WorldBasemap>()));
        services.AddSingleton(sp =>
        {
            // Read when first used: the host may fill in the data folder after services are registered.
            var dataFolder = sp.GetRequiredService<IConfiguration>()["Server:DataDirectory"];
            // Without a data folder the path is null, and the store keeps tiles in memory only.
            var diskFolder = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(dataFolder, "tiles");
            return new TileStore(sp.GetRequiredService<TileRenderer>(), settings, diskFolder, sp.GetRequiredService<ILogger<TileStore>>(),
                sp.GetRequiredService<Hosting.DrawGate>());
        });
        return services;
    }

    /// <summary>Maps GET and HEAD /tiles/{z}/{x}/{y}.png, and GET /tiles/tile.json (TileJSON: address template, zooms, credit).</summary>
    public static IEndpointRouteBuilder MapTiles(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapMethods("/tiles/{z}/{x}/{y}.png", [HttpMethods.Get, HttpMethods.Head], TileEndpoint.Get);
        endpoints.MapGet("/tiles/tile.json", TileEndpoint.TileJson);
        return endpoints;
    }
}
