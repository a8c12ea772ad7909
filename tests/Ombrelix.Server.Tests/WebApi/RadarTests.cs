/*
 * Checks the radar list and the per-user radar names over HTTP. The expected values come from the
 * catalogue inside the running server, so the tests follow a change of its radars, except for the
 * addresses, which are written out by radar id. Tests share one server through the fixture but
 * sign in new users, which keeps one test's rename out of another's list. NameOf picks a single
 * radar's name out of a list reply.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.WebApi;

public sealed class RadarTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private IReadOnlyList<CatalogueRadar> Catalogue => fixture.Server.Services.GetRequiredService<IRadarCatalogue>().Radars;

    [Fact]
    public async Task The_radar_list_is_the_catalogue_with_exact_keys_and_types()
    {
        var user = (await fixture.NewUserAsync()).Client;
        var reply = await user.GetJsonAsync("api/myRadar/radars");

        reply.AssertKinds(("statusCode", JsonValueKind.Number), ("message", JsonValueKind.String), ("result", JsonValueKind.Array));
        Assert.Equal(2001, reply.Code());
        var items = reply.GetProperty("result").EnumerateArray().ToList();
        // This compares count and order as well as ids. The loop below relies on that, because Zip
        // pairs by position and stops at the shorter sequence.
        Assert.Equal(Catalogue.Select(r => r.RadarId), items.Select(i => i.GetProperty("radarId").GetString()));
        foreach (var (item, radar) in items.Zip(Catalogue))
        {
            item.AssertKinds(("radarId", JsonValueKind.String), ("clusterId", JsonValueKind.String), ("radarName", JsonValueKind.String),
                ("address", JsonValueKind.String), ("lat", JsonValueKind.Number), ("lon", JsonValueKind.Number), ("radius", JsonValueKind.Number), ("alt", JsonValueKind.Number),
                ("meshSize", JsonValueKind.Number), ("observationInterval", JsonValueKind.Number));
            Assert.Equal(radar.ClusterId, item.GetProperty("clusterId").GetString());
            Assert.Equal(radar.RadarName, item.GetProperty("radarName").GetString());
            // The catalogue value is narrowed to float to match the precision read from the reply.
            Assert.Equal((float)radar.Latitude, item.GetProperty("lat").GetSingle());
            // The radius is sent in whole metres. Math.Round takes an exact half to the even
            // neighbour, so 2.5 would give 2.
            Assert.Equal((int)Math.Round(radar.RadiusMetres), item.GetProperty("radius").GetInt32());
            Assert.Equal(radar.ObservationIntervalMinutes, item.GetProperty("observationInterval").GetInt32());
        }
    }

    /// <summary>
    /// Null sends no Accept-Language header, and English is expected then. Otherwise the language
    /// with the greater weight wins, and one without a q value weighs 1: "en-GB,ja;q=0.5" gives
    /// English, "ja-JP,en;q=0.5" Japanese. The region part does not matter.
    /// </summary>
    [Theory]
    [InlineData(null, "suita", "Ibaraki, Osaka, Japan")] // the site lies nearer the centre of Ibaraki than of Suita
    [InlineData(null, "tokyo", "Koto, Tokyo, Japan")]
    [InlineData("en-GB,ja;q=0.5", "kobe", "Kobe, Hyogo, Japan")]
    [InlineData("ja-JP,en;q=0.5", "saitama", "日本、埼玉県さいたま市")]
    [InlineData("ja", "fukuoka", "日本、福岡県福岡市")]
    public async Task Every_radar_has_the_address_of_its_site_in_the_language_asked_for(string? acceptLanguage, string radarId, string expected)
    {
        var user = (await fixture.NewUserAsync()).Client;
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/myRadar/radars");
        if (acceptLanguage is not null)
            request.Headers.Add("Accept-Language", acceptLanguage);
        var items = (await Json.ReadAsync(await user.SendAsync(request))).GetProperty("result").EnumerateArray().ToList();

        // No radar may lack an address, not just the one this row looks up.
        Assert.All(items, i => Assert.NotEqual("", i.GetProperty("address").GetString()));
        Assert.Equal(expected, items.Single(i => i.GetProperty("radarId").GetString() == radarId).GetProperty("address").GetString());
    }

    [Fact]
    public async Task A_rename_is_the_users_own()
    {
        var renamer = (await fixture.NewUserAsync()).Client;
        var other = (await fixture.NewUserAsync()).Client;
        var radar = Catalogue[0];

        // The blanks around the name are there on purpose: the list must show it trimmed. Success
        // is 2012 here, not the 2011 of a registered point.
        var reply = await renamer.PostJsonAsync("api/myRadar/name", new { radarId = radar.RadarId, radarName = "  屋上レーダー " });
        reply.AssertKinds(("statusCode", JsonValueKind.Number), ("message", JsonValueKind.String), ("result", JsonValueKind.String));
        Assert.Equal(2012, reply.Code());

        Assert.Equal("屋上レーダー", NameOf(await renamer.GetJsonAsync("api/myRadar/radars"), radar.RadarId));
        // The second user still sees the catalogue name, so a rename is kept per user and does not
        // touch the catalogue.
        Assert.Equal(radar.RadarName, NameOf(await other.GetJsonAsync("api/myRadar/radars"), radar.RadarId));
    }

    /// <summary>
    /// "@" stands for a real radar id, which an attribute cannot hold because its arguments must be
    /// constants. The rows cover an unknown id, a null id, an empty name and a name of 51
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("no-such-radar", "Name")]
    [InlineData(null, "Name")]
    [InlineData("@", "")]
    [InlineData("@", "123456789012345678901234567890123456789012345678901")]
    public async Task Invalid_renames_are_refused_with_4001(string? radarId, string name)
    {
        var user = (await fixture.NewUserAsync()).Client;
        var id = radarId == "@" ? Catalogue[0].RadarId : radarId;
        Assert.Equal(4001, (await user.PostJsonAsync("api/myRadar/name", new { radarId = id, radarName = name })).Code());
        // The user is new, so the catalogue name is what an untouched list shows.
        Assert.Equal(Catalogue[0].RadarName, NameOf(await user.GetJsonAsync("api/myRadar/radars"), Catalogue[0].RadarId));
    }

    /// <summary>
    /// Single throws when the id is missing or occurs twice, so a wrong list fails the test here
    /// instead of giving null.
    /// </summary>
    private static string? NameOf(JsonElement list, string radarId)
        => list.GetProperty("result").EnumerateArray().Single(i => i.GetProperty("radarId").GetString() == radarId).GetProperty("radarName").GetString();
}
