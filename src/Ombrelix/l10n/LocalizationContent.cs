using Core.Config;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace L10n;

/// <summary>A text element that shows the table's text of <see cref="keyName"/> in the current language.</summary>
public sealed class LocalizationContent : Component
{
    public string keyName = "";

    /// <summary>Rewrites the text, or, for the drop-down key, has the drop-downs on this object rebuild their options.</summary>
    public void Apply(string? language)
    {
        if (keyName == Const.KEY_NAME_DROPDOWN)
        {
            foreach (var options in gameObject.GetComponents<ILanguageOptions>())
                options.StartAddOptionsData(language);
            return;
        }
        if (GetComponent<Text>() is { } text) text.text = LocalizationData.GetStringValueWhere(keyName, language);
    }
}
