using Ombrelix.Engine.UI;

namespace L10n;

/// <summary>A text element that carries its own English and Japanese texts.</summary>
public sealed class Localization : LanguageListener
{
    public Text? text;
    public string english = "";
    public string japanese = "";

    protected override void Start()
    {
        text ??= GetComponent<Text>();
        base.Start();
    }

    public override void ApplyLanguage()
    {
        if (text is null || !text.IsAlive) return;
        text.text = LanguageText.IsEnglish ? english : japanese;
    }
}
