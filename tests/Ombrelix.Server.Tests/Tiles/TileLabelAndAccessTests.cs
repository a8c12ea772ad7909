/*
 * Covers labels and their languages, HEAD requests and cross-origin headers of the tile endpoint.
 * Where turns a coordinate into a tile and a pixel, which lets a test look for a label's dot at an
 * exact spot. The language test runs its own server on a temporary folder, so that it can compare
 * replies with the cached files; the others share the fixture's server.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Tests.Support;
using Ombrelix.Server.Tiles;
using SkiaSharp;

namespace Ombrelix.Server.Tests.Tiles;

public sealed class TileLabelAndAccessTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private readonly HttpClient _client = fixture.Anonymous();

    /// <summary>
    /// The whole part of the scaled position is the tile and the fraction times 256 the pixel.
    /// Longitude 135.50145 at zoom 9 gives about 448.713, so tile 448 and pixel 182.
    /// </summary>
    private static (int X, int Y, int Px, int Py) Where(double latitude, double longitude, int zoom)
    {
        double x = WebMercator.X(longitude) * (1 << zoom), y = WebMercator.Y(latitude) * (1 << zoom);
        return ((int)x, (int)y, (int)((x - (int)x) * 256), (int)((y - (int)y) * 256));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    public async Task At_zoom_9_the_big_cities_around_Osaka_keep_their_labels(string lang)
    {
        // A placed label draws its dot at the place's point; a dropped one leaves the land there.
        foreach (var (name, latitude, longitude) in new[] { ("Osaka", 34.69376, 135.50145), ("Sakai", 34.52912, 135.50156), ("Kobe", 34.69324, 135.19438), ("Kyoto", 35.02104, 135.75561) })
        {
            var (x, y, px, py) = Where(latitude, longitude, 9);
            using var bitmap = SKBitmap.Decode(await _client.GetByteArrayAsync($"tiles/9/{x}/{y}.png?lang={lang}"));
            // Looks at a single pixel, so the dot has to cover the place's own point in exactly
            // this colour.
            Assert.True(bitmap.GetPixel(px, py) == TileStyle.PlaceDot, $"{name} has no label in {lang}");
        }
    }

    [Fact]
    public async Task Place_names_come_in_the_asked_language_and_each_language_is_cached_on_its_own()
    {
        var folder = Directory.CreateTempSubdirectory("ombrelix-tiles-lang-").FullName;
        try
        {
            await using var server = await OmbrelixServer.StartAsync(ServerFixture.Settings(), folder);
            using var client = new HttpClient { BaseAddress = server.BaseAddress };
            // Only the tile numbers are needed here, since whole pictures are compared.
            var (x, y, _, _) = Where(34.69, 135.50, 11);
            var english = await client.GetAsync($"tiles/11/{x}/{y}.png?lang=en");
            var japanese = await client.GetAsync($"tiles/11/{x}/{y}.png?lang=ja");
            var unasked = await client.GetAsync($"tiles/11/{x}/{y}.png");

            Assert.NotEqual(english.Headers.ETag, japanese.Headers.ETag);
            // Leaving out the language must give the English tile, tag included.
            Assert.Equal(english.Headers.ETag, unasked.Headers.ETag);
            Assert.NotEqual(await english.Content.ReadAsByteArrayAsync(), await japanese.Content.ReadAsByteArrayAsync());
            var cache = Path.Combine(folder, "tiles", TileStore.RenderVersion);
            // Each language has its own folder, and the file must hold the very bytes sent. With a
            // shared path, the later request would overwrite or reuse the other language's
            // picture.
            Assert.Equal(await japanese.Content.ReadAsByteArrayAsync(), File.ReadAllBytes(Path.Combine(cache, "ja", "11", $"{x}", $"{y}.png")));
            Assert.Equal(await english.Content.ReadAsByteArrayAsync(), File.ReadAllBytes(Path.Combine(cache, "en", "11", $"{x}", $"{y}.png")));

            // The Japanese names are drawn with a typeface that has their characters.
            var typeface = server.Services.GetRequiredService<TileRenderer>().TypefaceFor(TileLanguage.Japanese);
            using var font = new SKFont(typeface);
            // A typeface without these characters would still draw something, such as empty boxes,
            // and the tiles would still differ by language, so the glyphs are checked directly.
            Assert.True(font.ContainsGlyphs("大阪市堺市吹田市豊中市"), typeface.FamilyName);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Head_answers_like_get_without_the_body_and_tiles_alone_allow_any_origin()
    {
        var get = await _client.GetAsync("tiles/9/455/202.png?lang=ja");
        var head = await _client.SendAsync(new HttpRequestMessage(HttpMethod.Head, "tiles/9/455/202.png?lang=ja"));

        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
        // The length header of a HEAD reply states the size of the picture GET would send,
        // although the body itself is empty.
        Assert.Equal(get.Content.Headers.ContentLength, head.Content.Headers.ContentLength);
        Assert.Equal((await get.Content.ReadAsByteArrayAsync()).Length, head.Content.Headers.ContentLength);
        Assert.Equal("image/png", head.Content.Headers.ContentType?.MediaType);
        Assert.Equal(get.Headers.ETag, head.Headers.ETag);
        Assert.Equal(get.Headers.CacheControl, head.Headers.CacheControl);

        // A HEAD request must honour If-None-Match just as GET does.
        var revalidate = new HttpRequestMessage(HttpMethod.Head, "tiles/9/455/202.png?lang=ja");
        revalidate.Headers.IfNoneMatch.Add(get.Headers.ETag!);
        var notModified = await _client.SendAsync(revalidate);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);

        // Refusals with 404 and 400 need the header as well, or a page on another origin could not
        // read their status. Single also fails if the header is added twice.
        foreach (var response in new[] { get, head, notModified, await _client.GetAsync("tiles/9/512/0.png"), await _client.GetAsync("tiles/a/1/1.png") })
            Assert.Equal("*", Assert.Single(response.Headers.GetValues("Access-Control-Allow-Origin")));
        // Other endpoints must not carry the header, so the permission has to be tied to the tile
        // routes and not set for the whole server.
        foreach (var path in new[] { "api/version/info", "account/login", "talvek/appinfo?clusterId=kansai&magnification=SAME", "maps/api/geocode/xml?latlng=34.7,135.5" })
            Assert.False((await _client.GetAsync(path)).Headers.Contains("Access-Control-Allow-Origin"), path);
    }
}
