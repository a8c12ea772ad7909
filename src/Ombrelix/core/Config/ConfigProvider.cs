using Ombrelix.Engine;

namespace Core.Config;

/// <summary>Typed access to the configuration record.</summary>
public static class ConfigProvider
{
    private static ClientSession.RunSettings Run => ClientSession.Current.Run;

    internal static ConfigComponent? confgiComponent { get => Run.configComponent; set => Run.configComponent = value; }

    /// <summary>
    /// The scene's configuration component. The cached one is dropped once it is destroyed or belongs to an
    /// earlier runtime, so a runtime made anew loads its own record (with the overrides applied).
    /// </summary>
    public static ConfigComponent ConfigComponent
    {
        get
        {
            if (confgiComponent is not { } cached || !Usable(cached)) confgiComponent = ConfigComponent.Instance;
            return confgiComponent;
        }
    }

    // A component made without an object (a record given directly) stays in use until replaced.
    private static bool Usable(ConfigComponent c)
        => c.gameObject is not { } go
           || (c.IsAlive && go.IsAlive && EngineRuntime.HasCurrent && EngineRuntime.Current.Scenes.LoadedScenes.Contains(go.Scene));

    public static ApiConfig ApiConfig => ConfigComponent.Config.ApiConfig;
    public static VersionConfig VersionConfig => ConfigComponent.Config.VersionConfig;
    public static SurveyMonkeyPathConfig SurveyMonkeyPathConfig => ConfigComponent.Config.SurveyMonkeyPathConfig;
    public static OpenStreetMapPathConfig OpenStreetMapPathConfig => ConfigComponent.Config.OpenStreetMapPathConfig;
    public static GoogleApiConfig GoogleApiConfig => ConfigComponent.Config.GoogleApiConfig;
    public static EnvironmentConfig EnvironmentConfig => ConfigComponent.Config.EnvironmentConfig;
    /// <summary>The record's log level, unless one was given at run time (<see cref="LogLevelOverride"/>).</summary>
    public static LogLevel LoggingConfig => LogLevelOverride ?? ConfigComponent.Config.LoggingConfig;

    /// <summary>A log level given at run time (the desktop host's --log-level); wins over the record's.</summary>
    public static LogLevel? LogLevelOverride { get => Run.LogLevelOverride; set => Run.LogLevelOverride = value; }

    /// <summary>The run-time addresses applied over the record (see <see cref="ApplyOverrides"/>).</summary>
    public static EndpointOverrides Overrides { get => Run.Overrides; private set => Run.Overrides = value; }

    /// <summary>The map tile address given at run time, or null to use the map component's own.</summary>
    public static string? TilesAddress => Overrides.Tiles;

    /// <summary>
    /// Replaces the record's server addresses; later calls win for the addresses they give. Call it before
    /// the first server request: at start-up from <see cref="EndpointOverrides.FromProcess"/>, and again with
    /// the in-process server's addresses when the record leaves them empty.
    /// </summary>
    public static void ApplyOverrides(EndpointOverrides overrides)
    {
        Overrides = overrides.Or(Overrides);
        var loaded = confgiComponent?.config;
        if (loaded is not null) overrides.ApplyTo(loaded);
    }

    /// <summary>True when the record (with its overrides) names no rain or web API: the desktop app then serves them itself.</summary>
    public static bool NeedsEmbeddedServer
        => string.IsNullOrEmpty(ApiConfig.RainApiDomain) || string.IsNullOrEmpty(ApiConfig.WebApiDomain);
}
