using Core;
using Core.Config;
using Core.Startup;
using Ombrelix.Engine;

namespace L10n;

/// <summary>The localization table of the scene and the language switch of every keyed text.</summary>
public sealed class LocalizationData : Component
{
    public const string ResourceName = "L10n/Localization";

    private static LocalizationManager? shipped;

    public static LocalizationData? instance { get => ClientSession.Current.Instances.Get<LocalizationData>(); set => ClientSession.Current.Instances.Set(value); }

    /// <summary>The table as a resource text; the shipped table when not set in the scene.</summary>
    public string? _data;

    public LocalizationManager localizationManager = new();

    protected override void Awake()
    {
        Log.MinimumLevel = ConfigProvider.LoggingConfig;
        if (instance is not { IsAlive: true }) instance = this;
        var text = _data ?? TextResources.Load(ResourceName);
        localizationManager = LocalizationManager.Parse(text);
        Log.Debug("Load data: " + text);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The scene's table, or the shipped one before the scene's component exists.</summary>
    public static LocalizationManager Table
        => instance is { IsAlive: true } live ? live.localizationManager
            : shipped ??= LocalizationManager.Parse(TextResources.Load(ResourceName));

    /// <summary>
    /// The text of a key in a language; "No data" when the table has none. Before a language has been chosen
    /// (none yet, or none since logout) the system's language speaks.
    /// </summary>
    public static string GetStringValueWhere(string? keyName, string? language)
        => Table.GetStringValueWhere(keyName, string.IsNullOrEmpty(language) ? LanguageText.SystemDefault : language);

    /// <summary>
    /// Raises the start-up service's language-change event and rewrites every keyed text that exists, shown or
    /// hidden. Call it after <see cref="CurrentUserData.language"/> has been set.
    /// </summary>
    public static void ChangeLanguage(string? language)
    {
        if (AwakeService.Instance is { IsAlive: true } service) service.ChangeLanguageEvent.Invoke();
        if (!EngineRuntime.HasCurrent) return;
        foreach (var content in FindObjectsByType<LocalizationContent>(includeInactive: true))
            content.Apply(language);
    }
}
