using Core;
using Map.Ombrelix;
using Net;
using Ombrelix.Engine;

namespace Alerts;

/// <summary>The web-API calls of the alert screens, all with the session token; callbacks run only after a transfer.</summary>
public static class AlertsApi
{
    public static void Get(string url, Action<string> done) => PAWRConnector.Instance.GetDataAsync(url, CurrentUserData.token, done);

    public static void Post<T>(string url, T body, Action<string> done)
        => PAWRConnector.Instance.PostDataAsync(url, CurrentUserData.token, JsonHelper.ToJson(body), done);

    public static void Delete(string url, Action<string> done) => PAWRConnector.Instance.DeleteDataAsync(url, CurrentUserData.token, done);

    /// <summary>The status code of a reply envelope, whether the server wrote it as a number or as a text; −1 when unreadable.</summary>
    public static int StatusOf(string? reply)
    {
        if (string.IsNullOrEmpty(reply)) return -1;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(reply);
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("statusCode", out var code)) return -1;
            return code.ValueKind switch
            {
                System.Text.Json.JsonValueKind.Number when code.TryGetInt32(out var n) => n,
                System.Text.Json.JsonValueKind.String when int.TryParse(code.GetString(), out var s) => s,
                _ => -1,
            };
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning("[Alerts] Reply is not JSON (" + reply.Length + " characters): " + e);
            return -1;
        }
    }
}
