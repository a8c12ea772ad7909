/*
 * Checks how a geocoding reply becomes a marker and a registration panel by handing reply text
 * straight to OnQueryComplete, without waiting for a request. Both tests build a map screen from
 * fixture parts, tick it, and set by hand the fields that a pending lookup relies on. The request
 * status in ApiManager is static, so each test ends by resetting it for whatever runs next.
 */
using System.Numerics;
using Map;
using Ombrelix.Client.Tests.Map.Support;

namespace Ombrelix.Client.Tests.Places;

/// <summary>What the registration does with each kind of geocoding reply.</summary>
public sealed class LookupReplyTests
{
    /// <summary>
    /// A null address selects the failure branch of the test. A well-formed reply with no result is
    /// not a failure: it still places a marker, with "-" as its address.
    /// </summary>
    public static TheoryData<string, string?, string?> Replies => new()
    {
        // name, reply, address shown (null: no marker, the network-error path)
        { "an address", "<GeocodeResponse><status>OK</status><result><formatted_address>Suita, Osaka, Japan</formatted_address><geometry><location><lat>34.76</lat><lng>135.51</lng></location></geometry></result></GeocodeResponse>", "Suita, Osaka, Japan" },
        { "nothing found", "<GeocodeResponse><status>ZERO_RESULTS</status></GeocodeResponse>", "-" },
        { "cut off", "<GeocodeResponse><status>OK</status><result><formatted_addr", null },
        { "not XML", "Bad gateway", null },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_places_the_marker_with_its_address_or_takes_the_retry_path_when_it_cannot_be_read(string name, string? reply, string? address)
    {
        // The name only labels the case in the test output; the discard marks it as used.
        _ = name;
        using var screen = new MapScreenFixture();
        var rain = MapScreen.AttachRainData(screen.View.gameObject);
        var places = MapScreen.AttachPlaces(screen.View, rain.Pins, isPC: true).Registration;
        screen.Tick(3);
        global::Net.ApiManager.ResetStatus(true);
        var before = screen.Map.markers.Count;
        // X is the longitude and Y the latitude, while the panel prints latitude first, hence
        // "34.76, 135.51" below.
        places.mouseCoords = new Vector2(135.51f, 34.76f);
        places.pinTags = "";
        places.isFindingAddress = true;

        places.OnQueryComplete(reply);

        Assert.False(places.isFindingAddress);
        if (address is null)
        {
            Assert.Equal(before, screen.Map.markers.Count);
            Assert.False(places.RegistrationPanel!.gameObject.activeSelf);
            // ResetStatus(true) ran before the reply, so a false here can only come from the
            // handling of the unreadable reply.
            Assert.False(global::Net.ApiManager.ApiStatus[global::Net.ApiManager.API_TYPE.TAPPOINT]);
            Assert.True(places.isRequested);
        }
        else
        {
            Assert.Equal(before + 1, screen.Map.markers.Count);
            Assert.True(places.RegistrationPanel!.gameObject.activeSelf);
            Assert.Equal(address, places.RegistrationPanel.LocationText!.text);
            Assert.Equal("34.76, 135.51", places.RegistrationPanel.CoordinateText!.text);
        }
        global::Net.ApiManager.ResetStatus(true);
    }

    [Fact]
    public void A_new_radar_list_keeps_the_place_being_registered_on_the_map()
    {
        using var screen = new MapScreenFixture();
        var rain = MapScreen.AttachRainData(screen.View.gameObject);
        var places = MapScreen.AttachPlaces(screen.View, rain.Pins, isPC: true).Registration;
        screen.Tick(3);
        places.mouseCoords = new Vector2(135.51f, 34.76f);
        places.isFindingAddress = true;
        // A reply without a result is enough to get a temporary marker, which is the one the radar
        // list must leave alone.
        places.OnQueryComplete("<GeocodeResponse><status>ZERO_RESULTS</status></GeocodeResponse>");
        var marker = places.currentMarker!;

        rain.RadarCheck.OnPostLoadCheckRadar("""{"statusCode":2001,"result":[{"radarId":"suita","clusterId":"c1","radarName":"Suita","lat":34.82,"lon":135.51,"radius":60000,"observationInterval":1}]}""");

        Assert.Contains(marker, screen.Map.markers.items);
        Assert.Single(screen.Map.markers.WithTag("radar"));
        screen.Tick(2);
        var list = new global::Ombrelix.Engine.DrawList();
        screen.Runtime.BuildDrawList(list);
        // Commands are told apart by texture name, since being in the marker list does not prove
        // that the marker is drawn. Meshes without a texture count as "-".
        var meshes = list.Commands.OfType<global::Ombrelix.Engine.DrawMesh>().Select(m => m.Material.mainTexture?.name ?? "-").ToList();
        Assert.True(meshes.Contains("new place pin"), string.Join(",", meshes.Distinct()));
        global::Net.ApiManager.ResetStatus(true);
    }
}
