/*
 * Lets a test register and read places and mail addresses on the reference server directly,
 * without going through the app's screens. The public methods build a path and body and hand them
 * to SendAsync, which adds the session cookie of the given app and returns the reply's text. The
 * HTTP status is not examined; success is judged from the reply's body.
 */
using System.Text;
using System.Text.Json;
using Alerts.Model;
using Core;
using Map.Registration.Model;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>The reference server's web API as the test's own client, with the app's session.</summary>
internal sealed class ServerApi(AppHarness app) : IDisposable
{
    /// <summary>
    /// The address is read once, at construction, so the app's server must already be running then.
    /// </summary>
    private readonly HttpClient _http = new() { BaseAddress = app.Server!.BaseAddress };

    public async Task<string> RegisterPointAsync(string name, float lat, float lon, string address = "Osaka")
    {
        var reply = await SendAsync(HttpMethod.Post, "/api/myPoints", new RegisteredPoint { clusterId = "kansai", lat = lat, lon = lon, address = address, pointName = name });
        var message = JsonSerializer.Deserialize<global::Net.ResponseMessage>(reply, global::Map.Ombrelix.JsonHelper.Options)!;
        // The raw reply is the assertion's message, so a refusal shows what the server answered.
        Assert.True(message.statusCode == 2011, reply);
        return message.result!;
    }

    /// <summary>
    /// The code is looked for as text in the reply, without parsing it.
    /// </summary>
    public async Task AddMailAsync(string point, string address)
        => Assert.Contains("2011", await SendAsync(HttpMethod.Post, "/api/mail", new RegisterMail { pointCode = point, mailAddress = address, language = "en", timezone = "Asia/Tokyo" }));

    public async Task DeleteMailAsync(string point, string address)
        => Assert.Contains("2001", await SendAsync(HttpMethod.Post, "/api/mail/delete", new RequestMail { pointCode = point, mailAddress = address }));

    public async Task<MailConfigDetail> ConfigAsync(string point, string address)
    {
        var reply = await SendAsync(HttpMethod.Post, "/api/mail/config", new ParameterMailConfigGet { pointCode = point, mailAddress = address });
        return JsonSerializer.Deserialize<MailConfigGet>(reply, global::Map.Ombrelix.JsonHelper.Options)!.result!;
    }

    /// <summary>
    /// A missing result becomes an empty list, so callers can assert on it without a null check.
    /// </summary>
    public async Task<List<string>> MailsAsync(string point)
        => JsonSerializer.Deserialize<GetEmail>(await GetTextAsync("/api/mail/" + point), global::Map.Ombrelix.JsonHelper.Options)?.result ?? [];

    public async Task<List<RegisteredPoint>> PointsAsync()
        => JsonSerializer.Deserialize<RegisteredPointListResult>(await GetTextAsync("/api/myPoints"), global::Map.Ombrelix.JsonHelper.Options)?.result?.pointList ?? [];

    public Task<string> GetTextAsync(string path) => SendAsync<object?>(HttpMethod.Get, path, null);

    private async Task<string> SendAsync<T>(HttpMethod method, string path, T body)
    {
        using var request = new HttpRequestMessage(method, path);
        // The token below is read from whichever session is current, so this must stay ahead of it
        // with no await in between. With two apps alive, the request would otherwise carry the
        // other user's cookie.
        _ = app.Runtime; // the app's session is current here
        request.Headers.Add("Cookie", CurrentUserData.token);
        if (body is not null) request.Content = new StringContent(global::Map.Ombrelix.JsonHelper.ToJson(body), Encoding.UTF8, "application/json");
        using var reply = await _http.SendAsync(request);
        return await reply.Content.ReadAsStringAsync();
    }

    public void Dispose() => _http.Dispose();
}
