using Ombrelix.Engine;

namespace Core.Config;

/// <summary>Holds the configuration record, loaded at first use; survives scene loads.</summary>
public sealed class ConfigComponent : Component
{
    private static ConfigComponent? instance;

    public string basePath = "Config/";

    internal AppConfig? config;

    /// <summary>Where resource texts come from; the embedded resources of the client.</summary>
    internal Func<string, string?> loadText = TextResources.Load;

    public static ConfigComponent Instance
    {
        get
        {
            if (instance is { IsAlive: true }) return instance;
            instance = FindFirstObjectByType<ConfigComponent>(includeInactive: true)
                       ?? new GameObject(typeof(ConfigComponent).FullName!).AddComponent<ConfigComponent>();
            return instance;
        }
    }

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
        if (!CheckInstance()) return;
        DontDestroyOnLoad(gameObject);
    }

    public bool CheckInstance()
    {
        if (ReferenceEquals(Instance, this)) return true;
        Destroy(this);
        return false;
    }
}
