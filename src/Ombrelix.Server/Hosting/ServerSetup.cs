using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Configuration.Json;
using Microsoft.Extensions.FileProviders;
using Ombrelix.Server.Alerts;
using Ombrelix.Server.Accounts;
using Ombrelix.Server.Faults;
using Ombrelix.Server.Geocoding;
using Ombrelix.Server.Pages;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Store;
using Ombrelix.Server.Tiles;
using Ombrelix.Server.WebApi;

namespace Ombrelix.Server.Hosting;

/// <summary>Builds the web application: settings, services and the request pipeline.</summary>
internal static class ServerSetup
{
    /// <summary>The setting that names the data folder; set to the folder in use once the server is built.</summary>
    public const string DataDirectoryKey = "Server:DataDirectory";
    private const string DatabaseFileName = "ombrelix.db";

    public static WebApplication Build(string[] args, IDictionary<string, string?>? settings, string? dataDirectory,
        ServerMode mode, Action<IServiceCollection>? configureServices)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });

        // Settings, later ones winning: embedded defaults, appsettings.json next to the binary, environment,
        // command line, then the caller's settings.
        builder.Configuration.Sources.Insert(0, new JsonConfigurationSource
        {
            FileProvider = new EmbeddedFileProvider(typeof(ServerSetup).Assembly, "Ombrelix.Server"),
            Path = "appsettings.json",
            Optional = false,
        });
        if (settings is not null)
            builder.Configuration.AddInMemoryCollection(settings);

        var folder = Path.GetFullPath(dataDirectory ?? DefaultDataDirectory(builder.Configuration));
        PrepareDataFolder(folder);
        builder.Configuration[DataDirectoryKey] = folder;
        var proxies = TrustedProxies.From(builder.Configuration);

        PublicAddress.Validate(builder.Configuration);

        // A process run reports a failed start in one line; the host would add the same failure with its stack (its
        // only error line but a background service's failure, which our services catch themselves).
        if (!mode.Embedded)
            builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", level => level != LogLevel.Error);

        var services = builder.Services;
        services.AddSingleton(mode);
        services.AddSingleton<PublicAddress>();
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(StoreFactory(builder.Configuration, folder));
        services.AddHostedService<StoreStartup>();
        services.AddSingleton<AccountService>();
        services.AddSingleton<LoginThrottle>();
        services.AddSingleton<DeviceCookies>();
        services.AddSingleton<PasswordHashing>();
        services.AddSingleton<FaultState>();
        services.AddSingleton<DrawGate>();
        services.AddSingleton<RainPictures>();
        // Form tokens only need to outlive a page view, and device cookies are only a shortcut past an account's
        // wait under attack: their keys stay in memory unless instances are to share them (DataProtection:Secret).
        services.AddFormKeys(builder.Configuration);
        services.AddAntiforgery(options =>
        {
            options.Cookie.Name = "Ombrelix.Antiforgery";
            options.Cookie.SameSite = SameSiteMode.Strict;
            options.FormFieldName = "__RequestVerificationToken";
        });
        services.AddWebApi(builder.Configuration);
        services.AddRainServices(builder.Configuration);
        services.AddGeocoding(builder.Configuration);
        services.AddTiles(builder.Configuration);
        services.AddAlerts(builder.Configuration);
        services.AddObservability(builder.Configuration, mode);
        if (proxies is not null)
            services.Configure<ForwardedHeadersOptions>(proxies.Apply);
        configureServices?.Invoke(services);

        var app = builder.Build();
        if (proxies is not null)
            app.UseForwardedHeaders();
        app.UseMiddleware<RequestFailures>();
        app.UseMiddleware<FaultMiddleware>();
        app.MapObservability(mode);
        app.MapAdmin(app.Configuration, app.Logger);
        app.MapAccountPages();
        app.MapInfoPages();
        app.MapMapPage();
        app.MapWebApi();
        app.MapRainApi();
        app.MapGeocoding();
        app.MapTiles();
        return app;
    }

    /// <summary>
    /// The store of "Store:Provider": Sqlite (the default; ombrelix.db in the data folder) or Postgres (on
    /// "Store:ConnectionString", which several instances may share).
    /// </summary>
    private static Func<IServiceProvider, IOmbrelixStore> StoreFactory(IConfiguration configuration, string folder)
    {
        var provider = configuration["Store:Provider"];
        if (string.IsNullOrWhiteSpace(provider) || provider.Equals("Sqlite", StringComparison.OrdinalIgnoreCase))
            return sp => new SqliteStore(Path.Combine(folder, DatabaseFileName), sp.GetRequiredService<TimeProvider>());
        if (!provider.Equals("Postgres", StringComparison.OrdinalIgnoreCase))
            throw new StartupFailure($"Store:Provider must be Sqlite or Postgres; it is '{provider}'.");
        var connectionString = configuration["Store:ConnectionString"];
        if (string.IsNullOrWhiteSpace(connectionString))
            throw new StartupFailure("Store:Provider is Postgres, so Store:ConnectionString must name the database (Host=…;Database=…;Username=…).");
        try
        {
            _ = new Npgsql.NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new StartupFailure($"Store:ConnectionString is not a PostgreSQL connection string ({e.Message.TrimEnd('.')}).", e);
        }
        return sp => new PostgresStore(connectionString, sp.GetRequiredService<TimeProvider>());
    }

    /// <summary>Creates the data folder and makes sure it can be written, or fails the start with one line.</summary>
    private static void PrepareDataFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupFailure($"The data folder {folder} cannot be written ({e.Message.TrimEnd('.')}); set {DataDirectoryKey} to a writable folder.", e);
        }
    }

    /// <summary>
    /// A blank setting counts as unset. The Create option makes the system folder if it is missing;
    /// without it the lookup could return an empty path.
    /// </summary>
    private static string DefaultDataDirectory(IConfiguration configuration)
    {
        var configured = configuration[DataDirectoryKey];
        return string.IsNullOrWhiteSpace(configured)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Ombrelix", "Server")
            : configured;
    }
}
