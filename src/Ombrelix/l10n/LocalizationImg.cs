using Ombrelix.Engine;

namespace L10n;

/// <summary>Shows the English or the Japanese picture each time it is enabled.</summary>
public sealed class LocalizationImg : Component
{
    public GameObject? JpImg;
    public GameObject? EnImg;

    protected override void OnEnable()
    {
        var english = LanguageText.IsEnglish;
        EnImg?.SetActive(english);
        JpImg?.SetActive(!english);
    }
}
