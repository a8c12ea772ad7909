/*
 * Checks how the UI scale becomes a whole pixel ratio, how that ratio picks the tile address and
 * how large a tile appears on the screen. The first tests call MapPixelRatio directly; the last
 * one resizes a live map screen and measures it.
 */
using Map;
using Ombrelix.Client.Tests.Map.Support;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.Map;

public sealed class MapPixelRatioTests
{
    /// <summary>
    /// Rounded to the nearest whole number: 1.17 and 1.49 give 1, 1.875 gives 2 and 2.81 gives 3.
    /// </summary>
    [Theory]
    [InlineData(900 / 768f, 1)]
    [InlineData(1.49f, 1)]
    [InlineData(1440 / 768f, 2)]
    [InlineData(2160 / 768f, 3)]
    public void The_ratio_is_the_ui_scale_in_whole_pixels(float uiScale, int ratio) => Assert.Equal(ratio, MapPixelRatio.For(uiScale));

    [Theory]
    [InlineData("http://tiles.example/{z}/{x}/{y}{r}.png", 1, "http://tiles.example/{z}/{x}/{y}.png")]
    [InlineData("http://tiles.example/{z}/{x}/{y}{r}.png", 3, "http://tiles.example/{z}/{x}/{y}@2x.png")]
    [InlineData("http://tiles.example/{z}/{x}/{y}.png", 3, "http://tiles.example/{z}/{x}/{y}.png")]
    public void A_tile_address_that_offers_dense_tiles_gets_them_from_a_ratio_of_two(string template, int ratio, string expected)
        => Assert.Equal(expected, MapPixelRatio.Template(template, ratio));

    [Fact]
    public void Our_server_s_tile_address_offers_its_dense_tiles()
        => Assert.Equal("http://127.0.0.1:5080/tiles/{z}/{x}/{y}@2x.png?lang={lang}",
            MapPixelRatio.Template(MapPixelRatio.OwnServerTemplate(new Uri("http://127.0.0.1:5080/")), 3));

    [Fact]
    public void On_a_dense_screen_a_tile_pixel_takes_the_ratio_in_screen_pixels()
    {
        using var screen = new MapScreenFixture();
        var map = screen.Map;
        double lng = map.longitude, lat = map.latitude;
        float Across()
        {
            // Two points a tile's width apart at the map's zoom, measured on the screen.
            var a = map.GetScreenPosition(lng, lat);
            // The world is 256 * 2^zoom units wide over 360 degrees, so at zoom 10 a tile spans
            // 360 / 1024 = 0.35 degrees.
            var unitsPerDegree = 256 * (1 << map.zoom) / 360.0;
            var b = map.GetScreenPosition(lng + 256 / unitsPerDegree, lat);
            return b.X - a.X;
        }
        Assert.Equal(256f, Across(), 0);

        (Screen.width, Screen.height) = (3840, 2160);
        // A height of 2160 gives a ratio of 3, which the map takes up within these frames.
        screen.Tick(2);
        Assert.Equal(3 * 256f, Across(), 0);
    }
}
