using Core.Startup;
using Ombrelix.Engine;

namespace L10n;

/// <summary>An element that follows the start-up service's language-change event from its first frame on.</summary>
public abstract class LanguageListener : Component
{
    private AwakeService? _source;

    protected override void Start()
    {
        _source = AwakeService.Instance;
        _source?.ChangeLanguageEvent.AddListener(ApplyLanguage);
        ApplyLanguage();
    }

    protected override void OnDestroy() => _source?.ChangeLanguageEvent.RemoveListener(ApplyLanguage);

    /// <summary>Shows the current language.</summary>
    public abstract void ApplyLanguage();
}
