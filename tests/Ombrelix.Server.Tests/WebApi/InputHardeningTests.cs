/*
 * Sends awkward names, content types, Host headers and address settings to the server, and checks
 * that each is handled by rule and that refused input changes nothing. The name and content type
 * tests sign in a fresh user, make the calls and then read the stored data back through the API.
 * The update link tests check that links come from the configured public address and not from the
 * request. Tests that change that setting start a server of their own, since it is judged at
 * startup.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.WebApi;

public sealed class InputHardeningTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const string Radar = "suita";

    private static object Point(string name) => new { clusterId = "kansai", lat = 34.8f, lon = 135.5f, address = "x", pointName = name, pointCode = "", isDelete = false };

    private static readonly JsonSerializerOptions Raw = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Combining marks join the letter before them, so this is one text element made of 1 + 30,000
    /// × 2 = 60,001 bytes.
    /// </summary>
    private static readonly string Combining = "a" + new string('\u0301', 30_000);

    /// <summary>
    /// A name must pass two separate limits, 50 text elements and 200 bytes of UTF-8. The rows sit
    /// on both sides of each: 50 and 51 elements, 200 and 201 bytes. The 51 x's take only 51 bytes
    /// and the 201-byte name is a single element, so each of them breaks just one limit.
    /// </summary>
    public static TheoryData<string, string?> Names => new()
    {
        // name, the words the refusal must hold (null: accepted)
        { new string('雨', 50), null },                           // 50 elements, 150 bytes
        { string.Concat(Enumerable.Repeat("😀", 50)), null },     // 50 elements, exactly 200 bytes
        { "e\u0301" + new string('x', 49), null },                // a combined letter counts once
        { new string('x', 51), "1 to 50 characters; it has 51" },
        { "   ", "1 to 50 characters; it is empty" },
        { Combining, "at most 200 bytes in UTF-8; it takes 60001" }, // one element, 60 KB
        { "a" + new string('\u0301', 100), "at most 200 bytes in UTF-8; it takes 201" },
        { "tab\there", "control characters" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task Point_and_radar_names_are_limited_in_characters_and_in_utf8_bytes_and_the_reply_says_which(string name, string? refusal)
    {
        var user = (await fixture.NewUserAsync()).Client;
        // Sent as the raw UTF-8 text a client would send, not as \u escapes (those would outgrow the body limit).
        var point = await user.PostTextAsync("api/myPoints", JsonSerializer.Serialize(Point(name), Raw));
        var radar = await user.PostTextAsync("api/myRadar/name", JsonSerializer.Serialize(new { radarId = Radar, radarName = name }, Raw));

        var points = (await user.GetJsonAsync("api/myPoints")).GetProperty("result").GetProperty("pointList");
        // Single throws if the radar is missing or listed twice, so a rename must not add a second
        // entry.
        var radarName = (await user.GetJsonAsync("api/myRadar/radars")).GetProperty("result").EnumerateArray()
            .Single(r => r.GetProperty("radarId").GetString() == Radar).GetProperty("radarName").GetString();
        if (refusal is null)
        {
            // 2011 answers the newly created point and 2012 the change to an existing radar.
            Assert.Equal((2011, 2012), (point.Code(), radar.Code()));
            Assert.Equal(name, points[0].GetProperty("pointName").GetString());
            Assert.Equal(name, radarName);
            return;
        }
        Assert.Equal((4001, 4001), (point.Code(), radar.Code()));
        // Refusals have two wordings. For control characters the whole phrase "A point name must
        // not contain " is required, and for the size limits only the opening words, with the rest
        // checked by the next line.
        Assert.Contains("A point name " + (refusal.StartsWith("control") ? "must not contain " : ""), point.GetProperty("message").GetString());
        Assert.Contains(refusal, point.GetProperty("message").GetString());
        Assert.Contains("A radar name", radar.GetProperty("message").GetString());
        Assert.Contains(refusal, radar.GetProperty("message").GetString());
        // The user began with no points and the radar's default name, so both must still be as
        // they were.
        Assert.Equal(0, points.GetArrayLength());
        Assert.Equal("Suita", radarName);
    }

    public static TheoryData<string, string> JsonCalls => new()
    {
        { "api/myPoints", """{"clusterId":"kansai","lat":34.8,"lon":135.5,"address":"x","pointName":"Forged","pointCode":"","isDelete":false}""" },
        { "api/myRadar/name", """{"radarId":"suita","radarName":"Forged"}""" },
        { "api/mail", """{"pointCode":"@","mailAddress":"forged@example.com","language":"en","timezone":"Asia/Tokyo"}""" },
        { "api/mail/delete", """{"pointCode":"@","mailAddress":"kept@example.com"}""" },
        { "api/mail/config", """{"pointCode":"@","mailAddress":"kept@example.com"}""" },
        { "api/mail/edit", """{"pointCode":"@","mailAddress":"kept@example.com","timeZone":"UTC","language":"en","sendStartTime":"0000","sendEndTime":"2359","rainCloudAlertSetting":1,"rainfallAmountAlertSetting":50,"alertInterval":15}""" },
    };

    [Theory]
    [MemberData(nameof(JsonCalls))]
    public async Task Json_calls_refuse_bodies_not_declared_as_json_with_415_and_change_nothing(string path, string body)
    {
        var user = (await fixture.NewUserAsync()).Client;
        var code = (await user.PostJsonAsync("api/myPoints", Point("Home"))).GetProperty("result").GetString()!;
        // Storing an address first gives the delete and edit calls something they could really
        // change.
        Assert.Equal(2011, (await user.PostJsonAsync("api/mail", new { pointCode = code, mailAddress = "kept@example.com", language = "jp", timezone = "Asia/Tokyo" })).Code());
        // The point code exists only at run time, so the rows carry "@" in its place. The quotes
        // are part of the search, which leaves the @ inside the mail addresses alone.
        body = body.Replace("\"@\"", $"\"{code}\"");
        var before = await StateAsync(user, code);

        // The first three types are those an HTML form can post. The others are JSON in a charset
        // other than UTF-8 and a body with no content type at all.
        HttpContent[] forged =
        [
            new StringContent(body, Encoding.UTF8, "text/plain"),
            new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"),
            new MultipartFormDataContent { { new StringContent(body), "json" } },
            new StringContent(body, Encoding.Latin1, "application/json"),
            Untyped(body),
        ];
        foreach (var content in forged)
        {
            var response = await user.PostAsync(path, content);
            Assert.True(response.StatusCode == HttpStatusCode.UnsupportedMediaType, $"{content.Headers.ContentType}: {response.StatusCode}");
        }
        // One comparison after all five posts is enough, as a change made by any of them would
        // show in the text.
        Assert.Equal(before, await StateAsync(user, code));

        // The app's own ways of sending: plain "application/json" and with the UTF-8 charset.
        foreach (var type in new[] { "application/json", "application/json; charset=utf-8", "Application/JSON;charset=UTF-8" })
        {
            var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
            var response = await user.PostAsync(path, content);
            // Only the HTTP status is checked, because the same body is sent three times and a
            // repeated add or delete gets a refusal code inside a 200 reply.
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
    }

    /// <summary>
    /// ByteArrayContent sets no Content-Type by itself, whereas StringContent always adds one.
    /// </summary>
    private static ByteArrayContent Untyped(string body) => new(Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// Joins the raw replies for points, radars, addresses and alert settings, so that two
    /// snapshots can be compared as plain text. The config call is a POST but only reads, and it is
    /// sent as proper JSON to be accepted.
    /// </summary>
    private static async Task<string> StateAsync(HttpClient user, string code)
    {
        var points = await user.GetStringAsync("api/myPoints");
        var radars = await user.GetStringAsync("api/myRadar/radars");
        var mail = await user.GetStringAsync("api/mail/" + code);
        var config = await (await user.PostAsync("api/mail/config", new StringContent(
            JsonSerializer.Serialize(new { pointCode = code, mailAddress = "kept@example.com" }), Encoding.UTF8, "application/json"))).Content.ReadAsStringAsync();
        return string.Join("\n", points, radars, mail, config);
    }

    [Fact]
    public async Task The_update_link_names_the_configured_public_address_whatever_the_host_header_says()
    {
        foreach (var host in new[] { "evil.example", "evil.example:8080", "127.0.0.1" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "api/version/info");
            request.Headers.Host = host;
            // The query holds the language, so it is cut off and only the scheme, host, port and
            // path are compared.
            Assert.All(UpdateUrls(await Json.ReadAsync(await fixture.Anonymous().SendAsync(request))),
                url => Assert.Equal(new Uri(fixture.BaseAddress, "DL").AbsoluteUri, url.Split('?')[0]));
        }

        var settings = ServerFixture.Settings();
        settings[PublicAddress.SettingKey] = "https://rain.example.org/ombrelix";
        await using var server = await OmbrelixServer.StartAsync(settings);
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        client.DefaultRequestHeaders.Host = "evil.example";
        // The path of the public address must be kept in front of DL. Distinct reduces the links
        // of all platforms to one per language, and sorting puts en before jp.
        Assert.Equal(["https://rain.example.org/ombrelix/DL?lang=en", "https://rain.example.org/ombrelix/DL?lang=jp"],
            UpdateUrls(await client.GetJsonAsync("api/version/info")).Distinct().Order());
    }

    /// <summary>
    /// The rows lack a scheme, use a scheme other than http or https, and carry a query.
    /// </summary>
    [Theory]
    [InlineData("rain.example.org")]
    [InlineData("ftp://rain.example.org/")]
    [InlineData("https://rain.example.org/?next=evil")]
    public async Task A_public_address_that_is_not_an_http_address_stops_the_start(string address)
    {
        var settings = ServerFixture.Settings();
        settings[PublicAddress.SettingKey] = address;
        // The error must come out of the start itself and name the setting, so that whoever runs
        // the server can find the wrong value.
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => OmbrelixServer.StartAsync(settings));
        Assert.Contains(PublicAddress.SettingKey, failure.Message);
    }

    private static IEnumerable<string> UpdateUrls(JsonElement reply)
        => reply.GetProperty("result").EnumerateObject()
            .SelectMany(p => p.Value.GetProperty("Language").EnumerateArray())
            .Select(l => l.GetProperty("UpdateUrl").GetString()!);
}
