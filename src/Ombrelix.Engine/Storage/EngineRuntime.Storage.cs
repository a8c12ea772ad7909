namespace Ombrelix.Engine;

public sealed partial class EngineRuntime
{
    private SettingsStore? _settings;

    /// <summary>The stored settings, in the settings folder as it is when they are first used (see <see cref="AppEnvironment.SettingsFilePath"/>).</summary>
    public SettingsStore Settings => _settings ??= new SettingsStore(Application.SettingsFilePath);
}
