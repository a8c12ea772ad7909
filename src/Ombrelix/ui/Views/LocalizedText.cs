using Core;
using L10n;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ui.Views;

/// <summary>
/// Keeps a keyed text in the current language: applied when shown and whenever the language changes, so a
/// card built before the user data was read still speaks the user's language.
/// </summary>
public sealed class LocalizedText : Component
{
    private string? _shownFor;
    private LocalizationContent? _content;

    /// <summary>Gives <paramref name="text"/> the table's text of <paramref name="key"/>, now and after each language change.</summary>
    public static Text Bind(Text text, string key)
    {
        var content = text.gameObject.GetComponent<LocalizationContent>() ?? text.gameObject.AddComponent<LocalizationContent>();
        content.keyName = key;
        var follower = text.gameObject.GetComponent<LocalizedText>() ?? text.gameObject.AddComponent<LocalizedText>();
        follower._content = content;
        follower.Apply();
        return text;
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate()
    {
        if (_shownFor != CurrentUserData.language) Apply();
    }

    private void Apply()
    {
        if (_content is null) return;
        _shownFor = CurrentUserData.language;
        _content.Apply(_shownFor);
    }
}
