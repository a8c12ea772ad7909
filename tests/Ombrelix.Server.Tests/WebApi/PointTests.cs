/*
 * Drives the saved-points API of a running server over HTTP, from registering and listing to
 * renaming, deleting and the refusals. A test signs in a new user through the shared fixture, so
 * tests share one server but start from an empty point list. Point builds the request body, and
 * RegisterAsync posts it and hands back the code that later rename, delete, rainfall and mail
 * requests need. Outcomes are read from the status code inside the JSON body, and a second listing
 * then shows what the server really kept.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.WebApi;

public sealed class PointTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Taken from the running server's own catalogue, so a point built with it passes the cluster
    /// check whatever the first radar is.
    /// </summary>
    private string ClusterId => fixture.Server.Services.GetRequiredService<IRadarCatalogue>().Radars[0].ClusterId;

    /// <summary>
    /// The property names become the JSON keys of the request. An empty code registers a new point,
    /// while an existing code changes that point. The coordinates have defaults, so a test that
    /// registers several points for one user must vary them or get 4091 for a duplicate.
    /// </summary>
    private object Point(float lat = 34.8f, float lon = 135.5f, string name = "Home", string code = "", string? cluster = null)
        => new { clusterId = cluster ?? ClusterId, lat, lon, address = "1-1 Yamada, Suita", pointName = name, pointCode = code, isDelete = false };

    private static async Task<string> RegisterAsync(HttpClient client, object point)
    {
        var reply = await client.PostJsonAsync("api/myPoints", point);
        reply.AssertKinds(("statusCode", JsonValueKind.Number), ("message", JsonValueKind.String), ("result", JsonValueKind.String));
        Assert.Equal(2011, reply.Code());
        var code = reply.GetProperty("result").GetString()!;
        Assert.NotEmpty(code);
        // Codes are joined with commas in the delete path, so a code holding a comma would be
        // split into two.
        Assert.DoesNotContain(',', code);
        return code;
    }

    [Fact]
    public async Task A_registered_point_is_listed_with_its_code_and_exact_keys_then_renamed_and_deleted()
    {
        var user = (await fixture.NewUserAsync()).Client;
        var empty = await user.GetJsonAsync("api/myPoints");
        // The list reply carries its status as a JSON string, hence TextCode; replies to posts and
        // deletes carry a number, read with Code. An empty list is told by 2002, a filled one by
        // 2001.
        Assert.Equal(2002, empty.TextCode());
        Assert.Empty(empty.GetProperty("result").GetProperty("pointList").EnumerateArray());

        var code = await RegisterAsync(user, Point(34.8233f, 135.5233f, "Office"));

        var list = await user.GetJsonAsync("api/myPoints");
        list.AssertKinds(("statusCode", JsonValueKind.String), ("message", JsonValueKind.String), ("result", JsonValueKind.Object));
        Assert.Equal(2001, list.TextCode());
        var point = Assert.Single(list.GetProperty("result").GetProperty("pointList").EnumerateArray());
        point.AssertKinds(("clusterId", JsonValueKind.String), ("lat", JsonValueKind.Number), ("lon", JsonValueKind.Number), ("address", JsonValueKind.String),
            ("pointName", JsonValueKind.String), ("pointCode", JsonValueKind.String), ("isDelete", JsonValueKind.False));
        // The values are compared as floats without a tolerance, so the server must give back the
        // coordinates at the precision they were sent.
        Assert.Equal(34.8233f, point.GetProperty("lat").GetSingle());
        Assert.Equal(135.5233f, point.GetProperty("lon").GetSingle());
        Assert.Equal("Office", point.GetProperty("pointName").GetString());
        Assert.Equal(code, point.GetProperty("pointCode").GetString());

        // The coordinates are the point's own, yet with its code in the request this counts as a
        // rename and not as a duplicate. The reply is 2011 again and repeats the same code.
        var renamed = await user.PostJsonAsync("api/myPoints", Point(34.8233f, 135.5233f, "登録地点", code));
        Assert.Equal(2011, renamed.Code());
        Assert.Equal(code, renamed.GetProperty("result").GetString());
        var after = (await user.GetJsonAsync("api/myPoints")).GetProperty("result").GetProperty("pointList")[0];
        Assert.Equal("登録地点", after.GetProperty("pointName").GetString());

        Assert.Equal(2001, (await user.DeleteJsonAsync("api/myPoints/" + code)).Code());
        Assert.Empty((await user.GetJsonAsync("api/myPoints")).GetProperty("result").GetProperty("pointList").EnumerateArray());
    }

    [Fact]
    public async Task Several_points_are_deleted_in_one_call_and_a_list_with_an_unknown_code_deletes_nothing()
    {
        var user = (await fixture.NewUserAsync()).Client;
        var first = await RegisterAsync(user, Point(35.0f, 135.0f, "A"));
        var second = await RegisterAsync(user, Point(35.1f, 135.1f, "B"));
        var third = await RegisterAsync(user, Point(35.2f, 135.2f, "C"));

        // One unknown code refuses the whole call. All three points must still be there, including
        // the first, whose code was valid.
        Assert.Equal(4001, (await user.DeleteJsonAsync($"api/myPoints/{first},unknowncode")).Code());
        Assert.Equal(3, (await user.GetJsonAsync("api/myPoints")).GetProperty("result").GetProperty("pointList").GetArrayLength());

        // Deleting the first and third leaves the middle one, which shows that both named points
        // went and nothing else did.
        Assert.Equal(2001, (await user.DeleteJsonAsync($"api/myPoints/{first},{third}")).Code());
        var left = Assert.Single((await user.GetJsonAsync("api/myPoints")).GetProperty("result").GetProperty("pointList").EnumerateArray());
        Assert.Equal(second, left.GetProperty("pointCode").GetString());
        Assert.Equal(4001, (await user.DeleteJsonAsync("api/myPoints/")).Code());
    }

    /// <summary>
    /// The first seven rows each spoil one thing in an otherwise valid body; the last three are not
    /// a JSON object at all. "@" marks where the cluster id goes, which is known only once a server
    /// runs. A name of two blanks counts as empty, and 51 characters is one more than the accepted
    /// 50.
    /// </summary>
    public static TheoryData<string, string> InvalidPoints => new()
    {
        { "latitude above 90", """{"clusterId":"@","lat":90.5,"lon":135,"address":"x","pointName":"n","pointCode":"","isDelete":false}""" },
        { "longitude below -180", """{"clusterId":"@","lat":35,"lon":-180.5,"address":"x","pointName":"n","pointCode":"","isDelete":false}""" },
        { "empty name", """{"clusterId":"@","lat":35,"lon":135,"address":"x","pointName":"  ","pointCode":"","isDelete":false}""" },
        { "51-character name", """{"clusterId":"@","lat":35,"lon":135,"address":"x","pointName":"123456789012345678901234567890123456789012345678901","pointCode":"","isDelete":false}""" },
        { "unknown cluster", """{"clusterId":"no-such-cluster","lat":35,"lon":135,"address":"x","pointName":"n","pointCode":"","isDelete":false}""" },
        { "missing cluster", """{"lat":35,"lon":135,"address":"x","pointName":"n","pointCode":"","isDelete":false}""" },
        { "latitude not a number", """{"clusterId":"@","lat":"north","lon":135,"address":"x","pointName":"n","pointCode":"","isDelete":false}""" },
        { "not JSON", """{"clusterId":"@","lat":35,""" },
        { "empty body", "" },
        { "JSON array", "[1,2]" },
    };

    [Theory]
    [MemberData(nameof(InvalidPoints))]
    public async Task Invalid_points_are_refused_with_4001_and_nothing_is_stored(string why, string body)
    {
        var user = (await fixture.NewUserAsync()).Client;
        // The quotes are part of the search text, so only a complete "@" value is replaced, and
        // rows without one go out unchanged. The body is posted as raw text because some rows
        // could not be produced by a serializer.
        var reply = await user.PostTextAsync("api/myPoints", body.Replace("\"@\"", $"\"{ClusterId}\""));

        // The row's reason serves as the failure message, which Assert.Equal could not show.
        Assert.True(reply.Code() == 4001, why);
        Assert.Empty((await user.GetJsonAsync("api/myPoints")).GetProperty("result").GetProperty("pointList").EnumerateArray());
    }

    [Fact]
    public async Task A_fifty_character_japanese_name_is_accepted()
    {
        var user = (await fixture.NewUserAsync()).Client;
        // This is the upper edge of the name length. The character takes three bytes in UTF-8, so
        // the name is 150 bytes long and the limit must count characters, not bytes.
        await RegisterAsync(user, Point(name: string.Concat(Enumerable.Repeat("雨", 50))));
    }

    [Fact]
    public async Task The_same_place_twice_is_a_duplicate_and_points_beyond_the_maximum_are_refused()
    {
        var user = (await fixture.NewUserAsync()).Client;
        await RegisterAsync(user, Point(34.0f, 135.0f));
        // Another name does not make it another point: the coordinates decide.
        Assert.Equal(4091, (await user.PostJsonAsync("api/myPoints", Point(34.0f, 135.0f, "Again"))).Code());

        // One point exists already, so the loop adds MaxPoints - 1 more at 34.1, 34.2 and so on.
        // It succeeds to the end only if the refused duplicate took up no place.
        for (var i = 1; i < ServerFixture.MaxPoints; i++)
            await RegisterAsync(user, Point(34.0f + i / 10f, 135.0f));
        // This latitude is unused, so the refusal comes from the limit and not from the duplicate
        // check.
        var over = await user.PostJsonAsync("api/myPoints", Point(33.0f, 135.0f));
        Assert.Equal(4002, over.Code());
        Assert.Equal(ServerFixture.MaxPoints, (await user.GetJsonAsync("api/myPoints")).GetProperty("result").GetProperty("pointList").GetArrayLength());
    }

    [Fact]
    public async Task Registrations_racing_for_the_last_places_never_exceed_the_maximum()
    {
        var user = (await fixture.NewUserAsync()).Client;
        // All twelve requests are started before any is awaited. Their latitudes run from 30.0 to
        // 31.1 without repeats, so only the limit can refuse one. MaxPoints has to stay below 12
        // for there to be a race over the last places.
        var replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => user.PostJsonAsync("api/myPoints", Point(30.0f + i / 10f, 130.0f))));

        Assert.Equal(ServerFixture.MaxPoints, replies.Count(r => r.Code() == 2011));
        Assert.Equal(12 - ServerFixture.MaxPoints, replies.Count(r => r.Code() == 4002));
        Assert.Equal(ServerFixture.MaxPoints, (await user.GetJsonAsync("api/myPoints")).GetProperty("result").GetProperty("pointList").GetArrayLength());
    }

    [Fact]
    public async Task Another_user_can_neither_see_rename_delete_nor_read_rainfall_or_mail_of_a_point()
    {
        var owner = (await fixture.NewUserAsync()).Client;
        var other = (await fixture.NewUserAsync()).Client;
        var code = await RegisterAsync(owner, Point(name: "Mine"));

        Assert.Empty((await other.GetJsonAsync("api/myPoints")).GetProperty("result").GetProperty("pointList").EnumerateArray());
        // Somebody else's code gets the same 4001 as a code that does not exist.
        Assert.Equal(4001, (await other.PostJsonAsync("api/myPoints", Point(name: "Stolen", code: code))).Code());
        Assert.Equal(4001, (await other.DeleteJsonAsync("api/myPoints/" + code)).Code());
        Assert.Equal(4001, (await other.GetJsonAsync("api/rainfall/" + code)).Code());
        Assert.Equal(4001, (await other.GetJsonAsync("api/mail/" + code)).TextCode());
        Assert.Equal(4001, (await other.PostJsonAsync("api/mail", new { pointCode = code, mailAddress = "x@example.com", language = "en", timezone = "Asia/Tokyo" })).Code());

        // The owner's view shows that the refused calls left no trace: the name is unchanged, and
        // the mail lookup answers 2002 after the other user's attempt to set an address.
        var mine = Assert.Single((await owner.GetJsonAsync("api/myPoints")).GetProperty("result").GetProperty("pointList").EnumerateArray());
        Assert.Equal("Mine", mine.GetProperty("pointName").GetString());
        Assert.Equal(2002, (await owner.GetJsonAsync("api/mail/" + code)).TextCode());
    }
}
