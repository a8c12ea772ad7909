/*
 * Keeps a label in step with the current language by comparing it each frame with the one last
 * shown, so a language change needs no event.
 */
using Core;
using Core.Config;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace App;

/// <summary>A text that carries its English and Japanese wording and follows the current language.</summary>
public sealed class BilingualText : Component
{
    public string English = "";
    public string Japanese = "";
    private string? _shownFor;

    public static Text On(Text text, string english, string japanese)
    {
        var b = text.gameObject.AddComponent<BilingualText>();
        b.English = english;
        b.Japanese = japanese;
        // An OnEnable before this point would have shown empty wordings and recorded the language,
        // so LateUpdate would not correct it.
        b.Apply();
        return text;
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate()
    {
        if (_shownFor != CurrentUserData.language) Apply();
    }

    private void Apply()
    {
        _shownFor = CurrentUserData.language;
        if (gameObject.GetComponent<Text>() is { } text)
            text.text = CurrentUserData.language == Const.ENGLISH ? English : Japanese;
    }
}
