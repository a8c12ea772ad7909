/*
 * Turns a resource's JSON text into an AppConfig and fills the sections and strings that came as
 * null, so readers need no null checks on them. Unreadable text ends in a ConfigException that
 * names the resource.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Core.Config;

/// <summary>Reads the configuration record from its JSON form.</summary>
public static class AppConfigReader
{
    /// <summary>
    /// Property names must match in case, so "apiConfig" does not fill ApiConfig. Enum values may
    /// be written by name, such as "Info".
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static AppConfig Parse(string json, string resourceName)
    {
        AppConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<AppConfig>(json, Options);
        }
        catch (JsonException e)
        {
            throw new ConfigException($"Configuration resource \"{resourceName}\" is not a valid configuration record: {e.Message}", e);
        }
        // Reached when the text is the JSON literal null; a text of no characters fails in the
        // parser above.
        if (config is null)
            throw new ConfigException($"Configuration resource \"{resourceName}\" is empty.");

        // A sub-record written as null counts as unset.
        config.ApiConfig ??= new();
        config.VersionConfig ??= new();
        config.SurveyMonkeyPathConfig ??= new();
        config.OpenStreetMapPathConfig ??= new();
        config.GoogleApiConfig ??= new();
        config.EnvironmentConfig ??= new();
        // The strings come after the sections, through which they are reached.
        config.ApiConfig.RainApiDomain ??= "";
        config.ApiConfig.WebApiDomain ??= "";
        config.GoogleApiConfig.Proxy ??= "";
        config.EnvironmentConfig.Notice ??= "";
        config.SurveyMonkeyPathConfig.Domain ??= "";
        // Replaces null only; an empty path in the record stays empty.
        config.SurveyMonkeyPathConfig.PathJP ??= "HBSL358";
        config.SurveyMonkeyPathConfig.PathEN ??= "HHJKWMC";
        config.OpenStreetMapPathConfig.URL ??= "";
        return config;
    }
}
