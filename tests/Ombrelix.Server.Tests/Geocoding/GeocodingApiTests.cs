/*
 * Checks the reverse-geocoding endpoint over HTTP, using the server that the class fixture shares
 * between these tests. Each theory passes a coordinate to ReverseAsync, which sends the request,
 * checks the status code and media type, and returns the parsed XML. The tests then read that XML
 * through ClientReading or straight from its elements. They cover three outcomes: a municipality,
 * ZERO_RESULTS with status 200, and INVALID_REQUEST with status 400.
 */
using System.Globalization;
using System.Net;
using System.Xml.Linq;
using Ombrelix.Server.Tests.Support;

namespace Ombrelix.Server.Tests.Geocoding;

public sealed class GeocodingApiTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private readonly HttpClient _client = fixture.Anonymous();

    /// <summary>
    /// The Fukuoka row repeats the name because city and prefecture share it, so both components
    /// must be filled even when they are equal.
    /// </summary>
    [Theory]
    [InlineData("34.7649,135.5173", "en", "Suita", "Osaka", "Japan", "Suita, Osaka, Japan")]
    [InlineData("34.7649,135.5173", "ja", "吹田市", "大阪府", "日本", "日本、大阪府吹田市")]
    [InlineData("35.6640,139.6982", "en", "Shibuya", "Tokyo", "Japan", "Shibuya, Tokyo, Japan")]
    [InlineData("35.6640,139.6982", "ja", "渋谷区", "東京都", "日本", "日本、東京都渋谷区")]
    [InlineData("33.5902,130.4017", "en", "Fukuoka", "Fukuoka", "Japan", "Fukuoka, Fukuoka, Japan")]
    [InlineData("43.0621,141.3544", "", "Sapporo", "Hokkaido", "Japan", "Sapporo, Hokkaido, Japan")]
    [InlineData("34.739,135.583", "en", "Kadoma", "Osaka", "Japan", "Kadoma, Osaka, Japan")]
    public async Task A_point_in_Japan_is_answered_with_its_municipality_as_the_client_reads_it(
        string latlng, string language, string locality, string prefecture, string country, string formatted)
    {
        var reply = await ReverseAsync(latlng, language, HttpStatusCode.OK);
        var read = ClientReading.Of(reply);

        Assert.True(read.Status);
        Assert.Equal(formatted, read.FormattedAddress);
        Assert.Equal(locality, read.Component("locality"));
        Assert.Equal(prefecture, read.Component("administrative_area_level_1"));
        Assert.Equal(country, read.Component("country"));
        Assert.Null(read.Component("route"));
        // Invariant culture keeps the point a decimal sign on machines whose culture uses a comma.
        // The answer may lie up to 0.3 degrees away on each axis, so 34.7649 accepts latitudes
        // from 34.4649 to 35.0649.
        var (lat, lng) = (double.Parse(latlng.Split(',')[0], CultureInfo.InvariantCulture), double.Parse(latlng.Split(',')[1], CultureInfo.InvariantCulture));
        Assert.InRange(read.Latitude, lat - 0.3, lat + 0.3);
        Assert.InRange(read.Longitude, lng - 0.3, lng + 0.3);
    }

    [Theory]
    [InlineData("30.0,145.0")]   // the Pacific, far from any shore
    [InlineData("0,0")]
    [InlineData("48.8566,2.3522")] // a long way from Japan
    public async Task Far_from_every_municipality_the_answer_is_zero_results_without_a_result(string latlng)
    {
        var reply = await ReverseAsync(latlng, "en", HttpStatusCode.OK);

        Assert.Equal("ZERO_RESULTS", reply.Root!.Element("status")!.Value);
        Assert.Empty(reply.Root.Elements("result"));
        Assert.False(ClientReading.Of(reply).Status);
    }

    /// <summary>
    /// "34,7649,135,5173" is what a decimal comma produces: four parts instead of two. 91 and 181
    /// lie just past the latitude and longitude limits. NaN parses as a double and compares false
    /// with every bound, so a plain "too small or too large" check would not catch it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("34.7649")]
    [InlineData("34,7649,135,5173")]
    [InlineData("91,135")]
    [InlineData("34.7,181")]
    [InlineData("NaN,135")]
    public async Task A_malformed_coordinate_gets_400_and_INVALID_REQUEST(string latlng)
    {
        var reply = await ReverseAsync(latlng, "en", HttpStatusCode.BadRequest);

        Assert.Equal("INVALID_REQUEST", reply.Root!.Element("status")!.Value);
        Assert.False(string.IsNullOrWhiteSpace(reply.Root.Element("error_message")?.Value));
    }

    private async Task<XDocument> ReverseAsync(string latlng, string language, HttpStatusCode expected)
    {
        // Escaping turns the comma into %2C, so the server has to decode the pair before splitting
        // it.
        var path = $"maps/api/geocode/xml?sensor=false&latlng={Uri.EscapeDataString(latlng)}" + (language == "" ? "" : $"&language={language}");
        var response = await _client.GetAsync(path);
        Assert.Equal(expected, response.StatusCode);
        Assert.Equal("application/xml", response.Content.Headers.ContentType?.MediaType);
        return XDocument.Parse(await response.Content.ReadAsStringAsync());
    }
}
