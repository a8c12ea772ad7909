using System.Text.Json;
using Ombrelix.Engine;

namespace L10n;

/// <summary>The localization table: texts by key and language, grouped by screen.</summary>
public sealed class LocalizationManager
{
    public const string NoData = "No data";

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>Authoring state; not read at run time.</summary>
    public string currentLanguage = "";

    public List<SceneEntity> sceneEntities = new();

    /// <summary>The table's languages (authoring data; not read at run time).</summary>
    public List<KeyValueLanguage> keyValueLanguages = new();

    /// <summary>The table from its JSON text; an empty table, which finds nothing, when the text cannot be read.</summary>
    public static LocalizationManager Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Error("Localization table is missing.");
            return new LocalizationManager();
        }
        try
        {
            return JsonSerializer.Deserialize<LocalizationManager>(json, Options) ?? new LocalizationManager();
        }
        catch (JsonException e)
        {
            Log.Error("Localization table cannot be read: " + e.Message);
            return new LocalizationManager();
        }
    }

    /// <summary>The text of <paramref name="keyName"/> in <paramref name="language"/>; the last match in table order wins; "No data" when none.</summary>
    public string GetStringValueWhere(string? keyName, string? language)
    {
        var result = NoData;
        foreach (var scene in sceneEntities)
        {
            if (scene?.keyEntities is null) continue;
            foreach (var key in scene.keyEntities)
            {
                if (key is null || key.keyName != keyName || key.keyValueLanguages is null) continue;
                foreach (var entry in key.keyValueLanguages)
                    if (entry is not null && entry.languageName == language)
                        result = entry.Text ?? "";
            }
        }
        return result;
    }
}
