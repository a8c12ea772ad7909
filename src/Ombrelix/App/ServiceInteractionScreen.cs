using System.Numerics;
using Core.Config;
using L10n;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace App;

/// <summary>The first screen without a login: what the app does, and the language choice that opens the login page.</summary>
public static class ServiceInteractionScreen
{
    public const string DescriptionKey = "ServiceDescription";

    public static GameObject Build(Transform parent, Action<string> chooseLanguage)
    {
        var root = UiKit.Stretched("ServiceInteractionCanvas", parent, active: false);
        UiKit.Fill("Background", root.transform, Color.FromHex("#EAF3FC"));
        var card = UiKit.Card("Card", root.transform, new Vector2(520, 360));

        var logo = Logo.Build(card.transform);
        UiKit.Place(logo.rectTransform!, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(264, 56));

        // Both languages at once: the user has not chosen one yet.
        var sentence = UiKit.Label("Sentence", card.transform,
            LocalizationData.GetStringValueWhere(DescriptionKey, Const.JAPANESE) + "\n" + LocalizationData.GetStringValueWhere(DescriptionKey, Const.ENGLISH),
            Theme.BodySize, alignment: TextAnchor.UpperCenter);
        sentence.color = Theme.Muted;
        sentence.lineSpacing = 1.2f;
        UiKit.Place(sentence, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(440, 96));

        var japanese = UiKit.Button("Japanese", card.transform, "日本語", () => chooseLanguage(Const.JAPANESE), primary: true, fontSize: Theme.TitleSize);
        UiKit.Place(japanese, new Vector2(0.5f, 0), new Vector2(-112, 40), new Vector2(208, 64));
        var english = UiKit.Button("English", card.transform, "English", () => chooseLanguage(Const.ENGLISH), primary: true, fontSize: Theme.TitleSize);
        UiKit.Place(english, new Vector2(0.5f, 0), new Vector2(112, 40), new Vector2(208, 64));
        return root;
    }
}
