namespace Ombrelix.Engine;

public sealed partial class EngineRuntime
{
    private SettingsStore? _settings;

    /// <summary>The stored settings, in the data folder as it is when they are first used.</summary>
    public SettingsStore Settings => _settings ??= new SettingsStore(Path.Combine(Application.PersistentDataPath, SettingsStore.FileName));
}
