/*
 * Checks the map page and its rain overlay against servers whose clock is tied to RainServers.Now.
 * The first test picks a rainy spot from the server's own rain field, then requests the page and
 * the picture for it; the second covers links whose coordinates are missing or out of range.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Ombrelix.Server.Rain;
using Ombrelix.Server.Tests.Rain;
using SkiaSharp;

namespace Ombrelix.Server.Tests.Pages;

public sealed class MapPageTests(RainServers servers) : IClassFixture<RainServers>
{
    [Fact]
    public async Task The_map_page_shows_the_tiles_around_the_place_the_latest_rain_over_them_and_the_time_in_the_zone_given()
    {
        var field = servers.First.Services.GetRequiredService<IRainField>();
        // The search tries 11 × 11 points up to 0.25 degrees from the radar and takes the wettest,
        // so the picture is sure to have something to draw.
        var radar = DefaultRadars.All[0];
        // A place within the radar's range where it rains at the observation.
        var (lat, lon) = (from dLat in Enumerable.Range(-5, 11)
                          from dLon in Enumerable.Range(-5, 11)
                          let la = radar.Latitude + dLat * 0.05
                          let lo = radar.Longitude + dLon * 0.05
                          orderby field.IntensityMmPerHour(la, lo, RainServers.Now.AddSeconds(-30)) descending
                          select (la, lo)).First();
        using var client = RainServers.Client(servers.First);
        // Invariant formatting keeps the decimal point whatever the culture of the machine running
        // the test.
        var query = FormattableString.Invariant($"lat={lat:0.0000}&lon={lon:0.0000}");

        var page = await client.GetStringAsync($"map?{query}&lang=en&tz=Asia%2FTokyo");
        // Split returns one piece more than there are matches, hence the minus one. Nine tiles
        // form a 3 × 3 block, and 3 × 256 pixels gives the 768 expected of the overlay.
        Assert.Equal(9, page.Split("<img src=\"/tiles/11/").Length - 1);
        Assert.Contains($"<img src=\"/map/rain.png?{query.Replace("&", "&amp;")}\"", page);
        Assert.Contains("Rain observed at 15:00 (Asia/Tokyo)", page);
        Assert.Contains("日本語", await client.GetStringAsync($"map?{query}&lang=en")); // the language switch keeps the place
        Assert.Contains($"href=\"/map?{query.Replace("&", "&amp;")}&amp;lang=jp\"", await client.GetStringAsync($"map?{query}&lang=en"));

        using var response = await client.GetAsync($"map/rain.png?{query}");
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        using var picture = SKBitmap.Decode(await response.Content.ReadAsByteArrayAsync());
        Assert.Equal((768, 768), (picture.Width, picture.Height));
        Assert.Contains(picture.Pixels, p => p.Alpha > 0);
    }

    /// <summary>
    /// A latitude of 91 lies beyond the pole and is treated like a missing place.
    /// </summary>
    [Theory]
    [InlineData("map?lang=en", "This link does not name a place.")]
    [InlineData("map?lat=91&lon=135&lang=jp", "このリンクには地点が含まれていません。")]
    public async Task A_link_without_a_place_says_so(string path, string text)
    {
        using var client = RainServers.Client(servers.First);
        Assert.Contains(text, await client.GetStringAsync(path));
        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetAsync("map/rain.png?lat=x&lon=1")).StatusCode);
    }
}
