using System.Numerics;
using Core.Config;
using L10n;
using Ombrelix.Engine;
using Ombrelix.Controller.Timezone;
using Ombrelix.Engine.UI;
using Web;
using Ui;

namespace App;

/// <summary>The first screen without a login: what the app does, and the language choice that opens the login page.</summary>
public static class ServiceInteractionScreen
{
    public const string DescriptionKey = "ServiceDescription";

    /// <summary>
    /// The screen, hidden. Its language step ("SettingLanguagePanel") holds the language choice, which hides this
    /// screen and opens the login page of <paramref name="webView"/>.
    /// </summary>
    public static GameObject Build(Transform parent, DisplayWebView webView)
    {
        var root = Kit.Stretched("ServiceInteractionCanvas", parent, active: false);
        Kit.Fill("Background", root.transform, Color.FromHex("#EAF3FC"));
        var card = Kit.Card("Card", root.transform, new Vector2(520, 328));

        var logo = Logo.Build(card.transform);
        Kit.Place(logo.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(264, 56));

        // Both languages at once: the user has not chosen one yet.
        var sentence = Kit.Label(card.transform, LocalizationData.GetStringValueWhere(DescriptionKey, Const.JAPANESE) + "\n" + LocalizationData.GetStringValueWhere(DescriptionKey, Const.ENGLISH), Theme.BodySize, alignment: TextAnchor.UpperCenter, name: "Sentence");
        sentence.color = Theme.Muted;
        sentence.lineSpacing = 1.2f;
        Kit.Place(sentence, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(440, 96));

        var step = Kit.Stretched(LanguageSetting.LanguageStepPanelName, card.transform, active: false);
        var choice = step.AddComponent<LanguageSetting>();
        var japanese = Kit.Button(step.transform, ButtonKind.Primary, () => choice.ChangeLanguage(isEnglish: false), text: "日本語", width: 208, name: "Japanese");
        Kit.Place(japanese, new Vector2(0.5f, 0), new Vector2(-112, 32), japanese.rectTransform.sizeDelta);
        var english = Kit.Button(step.transform, ButtonKind.Primary, () => choice.ChangeLanguage(isEnglish: true), text: "English", width: 208, name: "English");
        Kit.Place(english, new Vector2(0.5f, 0), new Vector2(112, 32), english.rectTransform.sizeDelta);
        choice.imgJapan = japanese;
        choice.imgEnglish = english;
        choice.webView = webView;
        choice.ServiceInterationPanel = root;
        step.SetActive(true);
        return root;
    }
}
