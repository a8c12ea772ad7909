using System.Net;
using System.Net.Http.Headers;
using Ombrelix.Server.Hosting;
using Ombrelix.Server.Tests.Support;
using Ombrelix.Server.Tiles;
using SkiaSharp;

namespace Ombrelix.Server.Tests.Tiles;

public sealed class TileApiTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private readonly HttpClient _client = fixture.Anonymous();

    [Theory]
    [InlineData(34.58, 135.25, 9, false)]  // Osaka Bay
    [InlineData(36.20, 138.10, 9, true)]   // Nagano, far inland
    [InlineData(34.6937, 135.5023, 12, true)] // central Osaka
    [InlineData(35.30, 136.10, 10, false)] // Lake Biwa
    [InlineData(30.00, 145.00, 6, false)]  // the open Pacific
    public async Task A_tile_is_a_256_pixel_png_with_land_and_water_where_they_are(double latitude, double longitude, int zoom, bool land)
    {
        // The projection gives a fraction of the world's width or height, and times 2^zoom that is
        // a position counted in tiles. Longitude 135.25 at zoom 9 gives 315.25 / 360 * 512 =
        // 448.36, so the tile is column 448.
        double x = WebMercator.X(longitude) * (1 << zoom), y = WebMercator.Y(latitude) * (1 << zoom);
        var response = await _client.GetAsync($"tiles/{zoom}/{(int)x}/{(int)y}.png");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        using var bitmap = SKBitmap.Decode(await response.Content.ReadAsByteArrayAsync());
        Assert.Equal((256, 256), (bitmap.Width, bitmap.Height));
        // The part after the decimal point is the place inside the tile. It is below 1, so the
        // cast gives 0 to 255; column 448.36 leads to pixel 91. The colour must match exactly, so
        // a test point has to lie clear of coastlines and labels.
        var pixel = bitmap.GetPixel((int)((x - (int)x) * 256), (int)((y - (int)y) * 256));
        Assert.Equal(land ? TileStyle.Land : TileStyle.Sea, pixel);
    }

    [Fact]
    public async Task Tile_json_names_the_tiles_address_and_the_configured_credit()
    {
        var data = Directory.CreateTempSubdirectory("ombrelix-tilejson-").FullName;
        // The credit is a start-up setting, so this needs a server apart from the fixture's.
        await using var server = await OmbrelixServer.StartAsync(
            new Dictionary<string, string?> { ["Tiles:Attribution"] = "© Test survey, Natural Earth" }, data);
        using var client = new HttpClient { BaseAddress = server.BaseAddress };

        var tileJson = await client.GetJsonAsync("tiles/tile.json");
        Assert.Equal("3.0.0", tileJson.GetProperty("tilejson").GetString());
        Assert.Equal("© Test survey, Natural Earth", tileJson.GetProperty("attribution").GetString());
        // The template is filled in and fetched, which proves that the address leads to a tile and
        // not only that it is present.
        var template = tileJson.GetProperty("tiles")[0].GetString()!;
        var tile = await client.GetAsync(template.Replace("{z}", "9").Replace("{x}", "455").Replace("{y}", "202"));
        Assert.Equal("image/png", tile.Content.Headers.ContentType?.MediaType);

        // The default credit names the bundled data's sources.
        Assert.Equal(new TileSettings().Attribution, (await _client.GetJsonAsync("tiles/tile.json")).GetProperty("attribution").GetString());
    }

    [Fact]
    public async Task An_at_2x_tile_is_the_same_map_at_512_pixels_with_its_own_tag()
    {
        var normal = await _client.GetAsync("tiles/12/3589/1626.png?lang=en");
        var dense = await _client.GetAsync("tiles/12/3589/1626@2x.png?lang=en");
        Assert.Equal(HttpStatusCode.OK, dense.StatusCode);
        using var small = SKBitmap.Decode(await normal.Content.ReadAsByteArrayAsync());
        using var large = SKBitmap.Decode(await dense.Content.ReadAsByteArrayAsync());
        Assert.Equal((512, 512), (large.Width, large.Height));
        Assert.NotEqual(normal.Headers.ETag, dense.Headers.ETag);
        // The same land and sea: every pixel of the 1x tile away from edges and names is its 2x block's colour.
        var land = 0;
        // Samples 15 by 15 points, from 8 to 232 in steps of 16, which keeps clear of the tile's
        // border.
        for (var y = 8; y < 248; y += 16)
            for (var x = 8; x < 248; x += 16)
            {
                var c = small.GetPixel(x, y);
                // Blended edges, lettering and other features may differ between the two sizes, so
                // only pure land or sea colours are compared.
                if (c != TileStyle.Land && c != TileStyle.Sea) continue;
                Assert.Equal(c, large.GetPixel(2 * x, 2 * y));
                if (c == TileStyle.Land) land++;
            }
        // Without this count the loop could pass after skipping all its samples.
        Assert.True(land > 10, "the tile lies over central Osaka");
    }

    [Fact]
    public async Task Tiles_carry_caching_headers_and_answer_a_matching_If_None_Match_with_304()
    {
        var first = await _client.GetAsync("tiles/9/455/202.png");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.True(first.Headers.CacheControl?.Public);
        // A missing header or max-age makes the comparison with null false, so this fails then
        // too.
        Assert.True(first.Headers.CacheControl?.MaxAge > TimeSpan.FromHours(1));
        var etag = first.Headers.ETag;
        Assert.NotNull(etag);

        var revalidate = new HttpRequestMessage(HttpMethod.Get, "tiles/9/455/202.png");
        revalidate.Headers.IfNoneMatch.Add(etag);
        var notModified = await _client.SendAsync(revalidate);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
        Assert.Empty(await notModified.Content.ReadAsByteArrayAsync());
        Assert.Equal(etag, notModified.Headers.ETag);

        // A tag that does not match must bring the whole picture again, byte for byte the same as
        // the first answer.
        var otherTag = new HttpRequestMessage(HttpMethod.Get, "tiles/9/455/202.png");
        otherTag.Headers.IfNoneMatch.Add(new EntityTagHeaderValue("\"something-else\""));
        var full = await _client.SendAsync(otherTag);
        Assert.Equal(HttpStatusCode.OK, full.StatusCode);
        Assert.Equal(await first.Content.ReadAsByteArrayAsync(), await full.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Addresses that cannot be read as whole numbers in range get 400, and readable ones with no
    /// tile behind them get 404. Zoom 9 has 2^9 = 512 columns and rows, numbered 0 to 511, so 512
    /// is the first one off the map.
    /// </summary>
    [Theory]
    [InlineData("tiles/a/1/1.png", HttpStatusCode.BadRequest)]
    [InlineData("tiles/9/1.5/1.png", HttpStatusCode.BadRequest)]
    [InlineData("tiles/-1/0/0.png", HttpStatusCode.BadRequest)]
    [InlineData("tiles/9/99999999999/1.png", HttpStatusCode.BadRequest)]
    [InlineData("tiles/9/512/0.png", HttpStatusCode.NotFound)]
    [InlineData("tiles/9/0/512.png", HttpStatusCode.NotFound)]
    [InlineData("tiles/19/0/0.png", HttpStatusCode.NotFound)]
    [InlineData("tiles/0/0/0.jpg", HttpStatusCode.NotFound)]
    [InlineData("tiles/9/1/1@3x.png", HttpStatusCode.BadRequest)]
    [InlineData("tiles/9/1/@2x.png", HttpStatusCode.BadRequest)]
    public async Task Tile_addresses_that_are_not_numbers_or_off_the_map_are_refused(string path, HttpStatusCode expected)
    {
        Assert.Equal(expected, (await _client.GetAsync(path)).StatusCode);
    }

    [Fact]
    public async Task Rendered_tiles_are_kept_in_the_data_folder_and_served_from_it_by_a_later_server()
    {
        var folder = Directory.CreateTempSubdirectory("ombrelix-tiles-test-").FullName;
        try
        {
            EntityTagHeaderValue? etag;
            // The block ends the first server before its file is replaced, so the second one
            // starts with nothing but the folder.
            await using (var server = await OmbrelixServer.StartAsync(ServerFixture.Settings(), folder))
            {
                var response = await new HttpClient { BaseAddress = server.BaseAddress }.GetAsync("tiles/7/113/50.png");
                etag = response.Headers.ETag;
            }
            // The request names no language and its tile lands under "en". The render version is
            // part of the path, so tiles drawn under another version are not found here.
            var file = Path.Combine(folder, "tiles", TileStore.RenderVersion, "en", "7", "113", "50.png");
            Assert.True(File.Exists(file));
            // The renderer would not draw a single magenta pixel, so getting these bytes back
            // shows that the later server read the file instead of drawing the tile again.
            File.WriteAllBytes(file, MarkerPng());

            await using var later = await OmbrelixServer.StartAsync(ServerFixture.Settings(), folder);
            var again = await new HttpClient { BaseAddress = later.BaseAddress }.GetAsync("tiles/7/113/50.png");
            Assert.Equal(MarkerPng(), await again.Content.ReadAsByteArrayAsync());
            // The tag has to change with the stored bytes, or a client holding the old tile would
            // be told that it is still current.
            Assert.NotEqual(etag, again.Headers.ETag);
        }
        finally
        {
            // The later server is declared inside the try block, so it is disposed before the
            // folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static byte[] MarkerPng()
    {
        using var bitmap = new SKBitmap(1, 1);
        bitmap.SetPixel(0, 0, SKColors.Magenta);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
