using Core.Startup;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace L10n;

/// <summary>A text element that carries its own English and Japanese texts.</summary>
public sealed class Localization : Component
{
    public Text? text;
    public string english = "";
    public string japanese = "";

    private AwakeService? _source;

    protected override void Start()
    {
        text ??= GetComponent<Text>();
        _source = AwakeService.Instance;
        _source?.ChangeLanguageEvent.AddListener(Switch);
        Switch();
    }

    protected override void OnDestroy() => _source?.ChangeLanguageEvent.RemoveListener(Switch);

    public void Switch()
    {
        if (text is null || !text.IsAlive) return;
        text.text = LanguageText.IsEnglish ? english : japanese;
    }
}
