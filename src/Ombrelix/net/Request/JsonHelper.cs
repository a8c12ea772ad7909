using System.Text.Json;
using System.Text.Json.Serialization;
using Ombrelix.Engine;

namespace Map.Ombrelix;

/// <summary>JSON reading of the server's messages: member names are the JSON keys, as they stand.</summary>
public static class JsonHelper
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // Some replies write their status code as text.
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>Reads a JSON array at top level. Malformed text throws <see cref="JsonException"/>.</summary>
    public static List<T> ListFromJson<T>(string json)
    {
        var wrapper = JsonSerializer.Deserialize<Wrapper<T>>("{ \"list\": " + json + "}", Options);
        return wrapper?.list ?? new List<T>();
    }

    /// <summary>Reads a message; text that is not one (empty, malformed, of the wrong shape) is logged and yields false.</summary>
    public static bool TryFromJson<T>(string? json, out T? value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Warning($"Empty reply where a {typeof(T).Name} was expected");
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            return value is not null;
        }
        catch (JsonException ex)
        {
            Log.Warning($"Unreadable {typeof(T).Name}: {ex.Message}");
            return false;
        }
    }

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    private sealed class Wrapper<T>
    {
        public List<T>? list { get; set; }
    }
}
