/*
 * Groups one key's texts by language, for LocalizationManager to search by keyName.
 */
namespace L10n;

public sealed class KeyEntity
{
    public List<KeyValueLanguage> keyValueLanguages = new();
    public bool open;
    public string keyName = "";
    public bool allowEdit;
}
