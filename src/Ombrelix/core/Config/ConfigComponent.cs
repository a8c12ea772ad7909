using Ombrelix.Engine;

namespace Core.Config;

/// <summary>Holds the configuration record, loaded at first use; survives scene loads.</summary>
public sealed class ConfigComponent : SingletonComponent<ConfigComponent>
{
    public string basePath = "Config/";

    internal AppConfig? config;

    /// <summary>Where resource texts come from; the embedded resources of the client.</summary>
    internal Func<string, string?> loadText = TextResources.Load;

    public AppConfig Config
    {
        get
        {
            if (config is null) LoadConfig();
            return config!;
        }
    }

    public void LoadConfig()
    {
        var name = basePath + nameof(ConfigEnvironment.Production);
        var text = loadText(name) ?? throw new ConfigException($"Configuration resource \"{name}\" is missing.");
        var loaded = AppConfigReader.Parse(text, name);
        ConfigProvider.Overrides.ApplyTo(loaded);
        config = loaded;
    }

    protected override void Awake()
    {
        base.Awake();
        // Only the instance keeps its object across scene loads; a copy has removed itself.
        if (ReferenceEquals(Instance, this)) DontDestroyOnLoad(gameObject);
    }
}
