/*
 * Checks the geometry of the radar overlays: the radii and centres that RadarRadius and the
 * concentric rings pass to their materials, and where the ring texts stand. The expected sizes
 * depend on the zoom, so the tests set it before they set radii or tick. Ring distances are in
 * metres and radii in world units, and WebMercator.MetresPerPixel converts between them.
 */
using Display;
using System.Numerics;
using Map.Radar;
using Map.Radar.Model;
using Ombrelix.Client.Tests.Map.Support;
using Ombrelix.Engine;
using Ombrelix.Maps;

namespace Ombrelix.Client.Tests.Map;

public sealed class RadarOverlayTests
{
    [Fact]
    public void Outer_radii_add_the_border_and_a_shorter_array_leaves_the_rest()
    {
        using var screen = new MapScreenFixture();
        screen.ShowRings();
        screen.Map.zoom = 12;
        var overlay = new RadarRadius(new Material(RadarRadius.SHADER_NAME), 3);
        overlay.SetOuterRadius([100, 200, 300]);
        // The second call replaces only index 0. The border is added once per value set, so the
        // result is 22, 212 and 312, and the last two do not gain a second border.
        overlay.SetOuterRadius([10]);

        var border = 8 + 4; // magnification 2^(12 − 9) plus 4
        Assert.Equal([10 + border, 200 + border, 300 + border], overlay.OuterRadius);
    }

    [Fact]
    public void Drawing_passes_centres_radii_and_count_to_the_material()
    {
        using var screen = new MapScreenFixture();
        screen.ShowRings();
        var material = new Material(RadarRadius.SHADER_NAME);
        var overlay = new RadarRadius(material, 3);
        var radii = new float[] { 100, 50, 0 };
        overlay.SetRadius(radii);
        overlay.SetOuterRadius(radii);
        overlay.SetCoordinates([new Vector4(10, 0, -20, 0), new Vector4(30, 0, 40, 0), Vector4.Zero]);
        overlay.Draw();

        // SetRadius keeps the caller's array itself, so a later change to that array shows in the
        // overlay.
        Assert.Same(radii, overlay.Radius);
        Assert.Equal(3, material.GetInt(RadarRadius.RADAR_COUNT));
        Assert.Equal(overlay.m_regionCoords, material.GetVectorArray(RadarRadius.RADAR_CENTER));
        Assert.Equal(radii, material.GetFloatArray(RadarRadius.RADAR_RADIUS));
        Assert.Equal(overlay.OuterRadius, material.GetFloatArray(RadarRadius.RADAR_OUTER_RADIUS));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(12)]
    [InlineData(15)]
    public void A_ring_measures_its_distance_on_the_ground_at_every_zoom(int zoom)
    {
        using var screen = new MapScreenFixture();
        screen.ShowRings();
        MapScreenFixture.AddRadars();
        screen.Map.zoom = zoom;
        screen.Tick(2);
        var radar = PAWRMapInfo.RegionByPos["suita"];
        var ring = screen.View.Rings.drawingConcentrics[0];
        ring.StartDrawing(2000);

        // World units are screen pixels: the radius times the ground size of a pixel is the distance.
        var metresPerPixel = WebMercator.MetresPerPixel(radar.latitude, zoom);
        // The tolerance is one percent, 20 metres of 2000.
        Assert.Equal(2000, ring.radar_radius * metresPerPixel, 2000 * 0.01);
        var material = ring.OverlayMaterial!;
        // The outer circle lies 4 units outside the ring at every zoom tested.
        Assert.Equal(ring.radar_radius + 4, material.GetFloat(DrawingConcentricCircle.OUTER_CIRCLE_RADIUS));
        var centre = screen.Map.GetWorldPosition(radar.longitude, radar.latitude);
        Assert.Equal(new Vector4(centre, 0), material.GetVectorArray(DrawingConcentricCircle.CIRCLE_CENTERS)[0]);
    }

    [Fact]
    public void Ring_texts_sit_on_the_north_east_diagonal_of_their_rings()
    {
        using var screen = new MapScreenFixture();
        screen.ShowRings();
        MapScreenFixture.AddRadars();
        screen.Map.zoom = 12;
        screen.Tick(3);
        var rings = screen.View.Rings;
        // At zoom 12 the rings are 5 km apart, given here in metres.
        Assert.Equal(5000, rings.distance);
        var centre = rings.centerRadarPosition;
        for (var i = 0; i < 4; i++)
        {
            // The texts float one unit above the map plane; taking that off leaves an offset in X
            // (east) and Z (north) only.
            var offset = rings.textWorldPositions[i] - Vector3.UnitY - centre;
            var radius = rings.drawingConcentrics[i].radar_radius;
            // The length of the offset has to equal the radius. With equal parts on the diagonal,
            // a radius of 100 gives about 70.7 east and 70.7 north.
            Assert.Equal(radius, new Vector2(offset.X, offset.Z).Length(), radius * 0.01f);
            Assert.Equal(offset.X, offset.Z, radius * 0.01f); // north-east: as far north as east, within the stretch of the projection
        }
    }
}
