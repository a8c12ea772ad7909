/*
 * Sends requests and turns the replies into JsonElements, then offers strict checks on them. The
 * four request helpers all pass through ReadAsync, which insists on status 200 and a JSON media
 * type; the remaining helpers assert on the envelope's status code, the exact keys and the value
 * kinds.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Ombrelix.Server.Tests.Support;

/// <summary>Calls that read the reply as JSON and checks of its exact keys and types.</summary>
public static class Json
{
    public static async Task<JsonElement> GetJsonAsync(this HttpClient client, string path)
        => await ReadAsync(await client.GetAsync(path));

    public static async Task<JsonElement> PostJsonAsync(this HttpClient client, string path, object body)
        => await ReadAsync(await client.PostAsJsonAsync(path, body));

    /// <summary>
    /// Sends the text exactly as given, so a test can post a body that a serializer would not
    /// produce, even malformed JSON.
    /// </summary>
    public static async Task<JsonElement> PostTextAsync(this HttpClient client, string path, string body)
        => await ReadAsync(await client.PostAsync(path, new StringContent(body, System.Text.Encoding.UTF8, "application/json")));

    public static async Task<JsonElement> DeleteJsonAsync(this HttpClient client, string path)
        => await ReadAsync(await client.DeleteAsync(path));

    /// <summary>
    /// Any HTTP status but 200 fails the test here, so a refusal can be read through this path only
    /// when it is reported inside the body.
    /// </summary>
    public static async Task<JsonElement> ReadAsync(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        // The clone does not depend on the parsed document, so callers may keep the element as
        // long as they like.
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>The envelope's status code, which must be a JSON number.</summary>
    public static int Code(this JsonElement reply)
    {
        var code = reply.GetProperty("statusCode");
        Assert.Equal(JsonValueKind.Number, code.ValueKind);
        return code.GetInt32();
    }

    /// <summary>The envelope's status code of the replies that write it as text.</summary>
    public static int TextCode(this JsonElement reply)
    {
        var code = reply.GetProperty("statusCode");
        Assert.Equal(JsonValueKind.String, code.ValueKind);
        return int.Parse(code.GetString()!);
    }

    public static void AssertKeys(this JsonElement element, params string[] keys)
    {
        Assert.Equal(JsonValueKind.Object, element.ValueKind);
        // Both sides are sorted, so key order is ignored, but a missing, extra or repeated key
        // fails.
        Assert.Equal(keys.Order(StringComparer.Ordinal), element.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
    }

    public static void AssertKinds(this JsonElement element, params (string Key, JsonValueKind Kind)[] expected)
    {
        // The key check comes first, so every GetProperty below finds its key.
        element.AssertKeys(expected.Select(e => e.Key).ToArray());
        foreach (var (key, kind) in expected)
            Assert.True(element.GetProperty(key).ValueKind == kind, $"\"{key}\" is {element.GetProperty(key).ValueKind}, expected {kind}");
    }
}
