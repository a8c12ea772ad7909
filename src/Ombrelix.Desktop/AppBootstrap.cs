using App;
using Core.Config;
using Map.Demo;
using Ombrelix.Desktop.Showcase;
using Ombrelix.Engine;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Tiles;

namespace Ombrelix.Desktop;

/// <summary>
/// Where the host hands over to the app: the server addresses are settled (options, environment, or the
/// reference server started in-process when the configuration names none), the scenes are registered and
/// the first one is named.
/// </summary>
public static class AppBootstrap
{
    /// <summary>The app's own options, for the host's --help.</summary>
    public const string OptionsHelp = """
          --rain-api URL           Base address of the rain API (also OMBRELIX_RAIN_API).
          --web-api URL            Base address of the web API and its pages (also OMBRELIX_WEB_API).
          --geocoding URL          Base address of the geocoding proxy (also OMBRELIX_GEOCODING).
          --tiles URL              Map tile address (also OMBRELIX_TILES).
          --tiles-credit TEXT      The credit line of those tiles, shown on the map (also OMBRELIX_TILES_CREDIT).
                                   Default: the built-in server's own, else "© OpenStreetMap contributors".
                                   Without the rain and web API addresses the app starts its own reference
                                   server on a free loopback port, with its data under the data folder.
        """;

    private static readonly string[] ValueOptions = ["--rain-api", "--web-api", "--geocoding", "--tiles", "--tiles-credit"];

    /// <summary>Names the built-in server's tiles in the map's disk cache: its port is new every run, its tiles are not.</summary>
    public const string BuiltInTilesCacheName = "built-in-server";

    private static RunningServer? embedded;

    /// <summary>The in-process reference server, when the app started one.</summary>
    public static Uri? EmbeddedServerAddress => embedded?.BaseAddress;

    /// <summary>Whether <paramref name="arg"/> is one of the app's options (it then takes a value, unless written with "=").</summary>
    public static bool IsAppOption(string arg) => ValueOptions.Any(o => arg == o || arg.StartsWith(o + "=", StringComparison.Ordinal));

    /// <summary>Registers the scenes and returns the name of the scene to load first.</summary>
    public static string RegisterScenes(SceneManager scenes, HostOptions options)
    {
        scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        if (options.Showcase) return ShowcaseScene.Name;

        ConfigProvider.LogLevelOverride = options.LogLevel;
        Log.MinimumLevel = ConfigProvider.LoggingConfig;

        try
        {
            ConfigProvider.ApplyOverrides(EndpointOverrides.FromProcess(Environment.GetCommandLineArgs().Skip(1).ToArray()));
        }
        catch (ArgumentException ex)
        {
            Log.Error(ex.Message);
        }
        if (ConfigProvider.NeedsEmbeddedServer) StartEmbeddedServer();
        if (options.MapDemoZoom is { } zoom)
        {
            Core.CurrentUserData.language = options.MapDemoLanguage;
            // Null lets the map screen take the configured tile address.
            scenes.Register(MapDemoScene.Name, MapDemoScene.Builder(null, zoom, options.MapDemoSearchError, options.Layout == HostLayout.Desktop, options.MapDemoRain));
            return MapDemoScene.Name;
        }
        var first = AppScenes.Register(scenes);
#if DEBUG
        var demo = embedded?.Services.GetService(typeof(Microsoft.Extensions.Configuration.IConfiguration)) as Microsoft.Extensions.Configuration.IConfiguration;
        ScreenTour.StartFromEnvironment(demo?["Demo:User"], demo?["Demo:Password"]);
#endif
        return first;
    }

    private static void StartEmbeddedServer()
    {
        var dataFolder = Path.Combine(Application.persistentDataPath, "Server");
        try
        {
            var serverLevel = EngineLoggerProvider.ServerFilterFor(Log.MinimumLevel).ToString();
            var settings = new Dictionary<string, string?>
            {
                ["Logging:LogLevel:Default"] = serverLevel,
                ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = serverLevel,
            };
            embedded = OmbrelixServer.StartAsync(settings, dataFolder, EmbedInApp).GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            // The app still starts; its first request fails and offers Retry.
            Log.Error("The built-in server could not start: " + ex);
            return;
        }
        var address = embedded.BaseAddress.ToString().TrimEnd('/');
        var ownTiles = ConfigProvider.TilesAddress is null;
        ConfigProvider.ApplyOverrides(new EndpointOverrides(RainApi: address, WebApi: address,
            Geocoding: string.IsNullOrEmpty(ConfigProvider.GoogleApiConfig.Proxy) ? address : null,
            Tiles: ownTiles ? address : null,
            TilesCredit: ownTiles && ConfigProvider.Overrides.TilesCredit is null ? embedded.Services.GetService<TileSettings>()?.Attribution : null,
            TilesCacheName: ownTiles ? BuiltInTilesCacheName : null));
        Log.Info("Built-in server at " + address);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => StopEmbeddedServer();
    }

    /// <summary>
    /// The server runs inside the app: its log goes into the engine log only, and it leaves SIGTERM and Ctrl+C to
    /// the app (a console host would take them to stop itself and leave the window running).
    /// </summary>
    private static void EmbedInApp(IServiceCollection services)
    {
        services.RemoveAll<ILoggerProvider>();
        services.AddSingleton<ILoggerProvider, EngineLoggerProvider>();
        services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
    }

    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    /// <summary>Stops the in-process server; the host calls it when the window closes (it also runs at process exit).</summary>
    public static void StopEmbeddedServer()
    {
        var server = Interlocked.Exchange(ref embedded, null);
        if (server is null) return;
        try
        {
            if (server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5))) Log.Info("Built-in server stopped.");
            else Log.Warning("The built-in server did not stop within 5 s.");
        }
        catch (Exception ex)
        {
            Log.Warning("The built-in server did not stop cleanly: " + ex);
        }
    }
}
