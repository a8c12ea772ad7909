using System.Text.Json;

namespace L10n;

/// <summary>One language's text of a key.</summary>
public sealed class KeyValueLanguage
{
    public string Text = "";

    /// <summary>Authoring reference; not read at run time.</summary>
    public JsonElement? _object;

    public string languageName = "";

    /// <summary>Name of a language-specific image resource.</summary>
    public string filenameObj = "";

    public bool open = true;
}
