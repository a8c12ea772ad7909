/*
 * Checks the scale bar and the ring captions of the map screen at each zoom level from 9 to 15.
 * Both need a current radar, so the first test adds radars before it ticks, while the second
 * covers the time before one exists and after it is taken away.
 */
using Ombrelix.Client.Tests.Map.Support;

namespace Ombrelix.Client.Tests.Map;

public sealed class ScaleMapTests
{
    /// <summary>
    /// The ring texts are one to four times the first distance, with metres below 1 km: at zoom 15
    /// they run 500m, 1km, 1.5km, 2km.
    /// </summary>
    [Theory]
    [InlineData(9, "20 km", "20km", "40km", "60km", "80km")]
    [InlineData(10, "10 km", "15km", "30km", "45km", "60km")]
    [InlineData(11, "5 km", "10km", "20km", "30km", "40km")]
    [InlineData(12, "3 km", "5km", "10km", "15km", "20km")]
    [InlineData(13, "1 km", "3km", "6km", "9km", "12km")]
    [InlineData(14, "500 m", "1km", "2km", "3km", "4km")]
    [InlineData(15, "300 m", "500m", "1km", "1.5km", "2km")]
    public void Scale_and_ring_texts_follow_the_level(int zoom, string scale, string r1, string r2, string r3, string r4)
    {
        using var screen = new MapScreenFixture();
        screen.ShowRings();
        MapScreenFixture.AddRadars();
        screen.Map.zoom = zoom;
        screen.Map.Redraw();
        screen.Tick(2);

        var s = screen.View.Scale;
        Assert.Equal(scale, s.mapScaleTxt!.text);
        Assert.Equal([r1, r2, r3, r4], s.txtConcentricCircle!.Select(t => t.text));
        Assert.Equal(zoom, s.currentZoom);

        // The bar shows the distance: its width on the screen (the canvas is scaled) times the ground size of a pixel.
        var metres = s.MemoryLevelValue[zoom] * 1000;
        var metresPerPixel = global::Ombrelix.Maps.WebMercator.MetresPerPixel(screen.Map.latitude, zoom);
        // With a scale factor of 1, canvas units and screen pixels would be the same and the width
        // check below could not tell them apart.
        Assert.NotEqual(1f, screen.View.GetComponentInParent<global::Ombrelix.Engine.UI.Canvas>()!.scaleFactor);
        Assert.Equal(metres, s.midScaleBar!.GetScreenRect().width * metresPerPixel, metres * 0.01);
        Assert.Equal(s.distanceLevel * 1000, screen.View.Rings.distance);
    }

    [Fact]
    public void Without_a_current_radar_the_scale_bar_is_left_as_it_was_and_hidden_until_first_set()
    {
        using var screen = new MapScreenFixture();
        screen.ShowRings();
        screen.Map.zoom = 12;
        screen.Tick(2);
        Assert.Equal("", screen.View.Scale.mapScaleTxt!.text);
        Assert.False(screen.View.ScaleBar.gameObject.activeSelf);

        MapScreenFixture.AddRadars();
        screen.Map.zoom = 13;
        screen.Tick(2);
        Assert.True(screen.View.ScaleBar.gameObject.activeSelf);
        global::Display.PAWRMapInfo.CurrentRadarID = "";
        var width = screen.View.Scale.midScaleBar!.sizeDelta.X;
        screen.Map.zoom = 14;
        screen.Tick(2);
        // This is still the text of zoom 13; with a current radar, zoom 14 would read "500 m".
        Assert.Equal("1 km", screen.View.Scale.mapScaleTxt!.text);
        Assert.Equal(width, screen.View.Scale.midScaleBar.sizeDelta.X);
        Assert.True(screen.View.ScaleBar.gameObject.activeSelf);
    }
}
