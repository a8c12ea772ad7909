using Ombrelix.Server.Rain.Sources;

namespace Ombrelix.Server.Rain;

public static class RainRegistration
{
    /// <summary>
    /// Registers the radar catalogue (IRadarCatalogue), the rain sources of its clusters, the rain field (IRainField),
    /// the point rain (IPointRain) and the rain API's services. The watch folder runs only when a cluster reads files.
    /// </summary>
    public static IServiceCollection AddRainServices(this IServiceCollection services, IConfiguration configuration)
    {
        var settings = configuration.GetSection("Rain").Get<RainSettings>() ?? new RainSettings();
        settings.Validate();
        services.AddSingleton(settings);
        services.AddSingleton<IRadarCatalogue>(_ => ConfiguredRadarCatalogue.FromConfiguration(configuration));
        services.AddSingleton<SyntheticRainField>();
        services.AddSingleton<IRainField>(sp => sp.GetRequiredService<SyntheticRainField>());
        services.AddSingleton<RainWorkQueue>();
        services.AddHostedService(sp => sp.GetRequiredService<RainWorkQueue>());
        services.AddSingleton<SyntheticRainSource>();
        services.AddSingleton<ReplaySource>();
        services.AddSingleton<FilesSource>();
        services.AddSingleton(sp => new RainSources(sp.GetRequiredService<IRadarCatalogue>(), settings,
            [sp.GetRequiredService<SyntheticRainSource>(), sp.GetRequiredService<ReplaySource>(), sp.GetRequiredService<FilesSource>()]));
        services.AddSingleton<IPointRain, SourcedPointRain>();
        services.AddSingleton(sp => new RainGridService(
            sp.GetRequiredService<IRadarCatalogue>(),
            sp.GetRequiredService<RainSources>(),
            sp.GetRequiredService<RainSettings>(),
            sp.GetService<TimeProvider>() ?? TimeProvider.System,
            settings.GridCacheMegabytesFor(sp.GetService<Hosting.ServerMode>()?.Embedded ?? false)));
        services.AddSingleton<InboxWatcher>();
        services.AddHostedService(sp => new InboxStart(sp.GetRequiredService<IRadarCatalogue>(), settings, sp));
        if (settings.ShowReplays)
            services.AddHostedService(sp => new ReplayWarmUp(sp.GetRequiredService<RainGridService>(), sp.GetRequiredService<IRadarCatalogue>(), settings));
        return services;
    }

    /// <summary>Maps /talvek/appinfo, /talvek/data and /talvek/data/screening; their replies are compressed for a client that asks.</summary>
    public static IEndpointRouteBuilder MapRainApi(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapGet("/talvek/appinfo", RainEndpoints.AppInfo);
        endpoints.MapGet("/talvek/data", RainEndpoints.Data);
        endpoints.MapGet("/talvek/data/screening", RainEndpoints.Screening);
        return endpoints;
    }

    /// <summary>Queues the preparation of every replay at start, so that switching to one shows its rain at once.</summary>
    private sealed class ReplayWarmUp(RainGridService grids, IRadarCatalogue catalogue, RainSettings settings) : IHostedService
    {
        public Task StartAsync(CancellationToken cancellationToken)
        {
            foreach (var cluster in catalogue.ClusterIds.Where(c => RainSources.KindOf(catalogue.InCluster(c), settings) == RainSourceKind.Replay))
                grids.Timeline(cluster, 0);
            return Task.CompletedTask;
        }

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    /// <summary>Starts the watch folder when a cluster of the catalogue reads files.</summary>
    private sealed class InboxStart(IRadarCatalogue catalogue, RainSettings settings, IServiceProvider services) : IHostedService
    {
        private InboxWatcher? _watcher;

        public Task StartAsync(CancellationToken cancellationToken)
        {
            if (!catalogue.ClusterIds.Any(c => RainSources.KindOf(catalogue.InCluster(c), settings) == RainSourceKind.Files))
                return Task.CompletedTask;
            _watcher = services.GetRequiredService<InboxWatcher>();
            return _watcher.StartAsync(cancellationToken);
        }

        public Task StopAsync(CancellationToken cancellationToken) => _watcher?.StopAsync(cancellationToken) ?? Task.CompletedTask;
    }
}
