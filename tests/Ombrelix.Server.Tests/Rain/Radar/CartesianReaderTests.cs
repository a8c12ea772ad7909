/*
 * Checks how gridded radar composites are read and placed on the map. Real Dutch data goes through
 * KnmiCompositeReader, while Composite writes a small ODIM file in memory for OdimCartesianReader.
 * The projections under both are tested on their own against published coordinates, by inverting
 * them and by refusing definitions they cannot follow. One test follows a single bright pixel from
 * its raw byte through ImageGridder to the latitude-longitude cells it should light.
 */
using Ombrelix.Server.Rain.Radar;
using PureHDF;

namespace Ombrelix.Server.Tests.Rain.Radar;

public class CartesianReaderTests
{
    [Fact]
    public void The_Dutch_composite_reads_as_rain_rates_on_its_ellipsoidal_stereographic_grid()
    {
        var image = KnmiCompositeReader.Read(RadarFiles.Netherlands0300);

        // Lengths are in kilometres and Y0 is the top edge: 765 rows of 1 km lead down from -3650
        // to -4415, the lower corners used in the next test.
        Assert.Equal((700, 765, 0.0, -3650.0, 1.0, 1.0), (image.Columns, image.Rows, image.X0, image.Y0, image.XScale, image.YScale));
        Assert.IsType<PolarStereographic>(image.Projection);
        Assert.Equal((new DateTime(2010, 8, 26, 2, 55, 0, DateTimeKind.Utc), new DateTime(2010, 8, 26, 3, 0, 0, DateTimeKind.Utc)), (image.StartUtc, image.EndUtc));
        Assert.Equal(new DateTime(2010, 8, 26, 3, 0, 0, DateTimeKind.Utc), RadarSlots.Nominal(image.StartUtc, image.EndUtc, 5));
        // The corners are given to three decimals of a degree (up to 56 m of latitude).
        Assert.InRange(image.CornerErrorMetres, 0, 60);
        // h5dump -d /image1/image_data -y: 398271 pixels 65535 (missing), 75199 zero, 62030 others, the largest 72,
        // i.e. 0.72 mm in 5 minutes = 8.64 mm/h.
        Assert.Equal((62030, 398271, 75199), (image.CountOf(GateState.Valid), image.CountOf(GateState.NoData), image.CountOf(GateState.Undetect)));
        // Only valid pixels enter the maximum. The three counts above add up to 535500, which is
        // 700 × 765, so each pixel has one of these states.
        float max = Enumerable.Range(0, image.Values.Length).Where(i => image.States[i] == GateState.Valid).Max(i => image.Values[i]);
        Assert.Equal(8.64, max, 4);
    }

    [Fact]
    public void A_sphere_misplaces_the_Dutch_corners_by_kilometres_where_the_ellipsoid_hits_them()
    {
        const string ellipsoid = "+proj=stere +lat_0=90 +lon_0=0.0 +lat_ts=60.0 +a=6378.137 +b=6356.752 +x_0=0 +y_0=0";
        (double Lon, double Lat, double X, double Y)[] corners = [(0, 49.362, 0, -4415), (0, 55.974, 0, -3650), (10.856, 55.389, 700, -3650), (9.009, 48.895, 700, -4415)];
        // Replacing b with the value of a turns the ellipsoid into a sphere. Bounds are in
        // kilometres: at most 0.06 for the ellipsoid, but between 5 and 13 for the sphere. That
        // lower bound shows the corners really can tell the two apart.
        foreach (var (definition, least, most) in new[] { (ellipsoid, 0.0, 0.06), (ellipsoid.Replace("+b=6356.752", "+b=6378.137"), 5.0, 13.0) })
        {
            var projection = MapProjection.Parse(definition);
            double worst = corners.Max(c =>
            {
                // The corners are listed longitude first, but Forward takes latitude first.
                var (x, y) = projection.Forward(c.Lat, c.Lon);
                return Math.Sqrt((x - c.X) * (x - c.X) + (y - c.Y) * (y - c.Y));
            });
            Assert.InRange(worst, least, most);
        }
    }

    [Theory]
    // Worked examples of the EPSG guidance note on map projections (7-2): definition, latitude, longitude, easting, northing.
    [InlineData("+proj=laea +lat_0=52 +lon_0=10 +x_0=4321000 +y_0=3210000 +ellps=GRS80", 50, 5, 3962799.45, 2999718.85)]
    [InlineData("+proj=stere +lat_0=90 +lon_0=0 +k_0=0.994 +x_0=2000000 +y_0=2000000 +ellps=WGS84", 73, 44, 3320416.75, 632668.43)]
    [InlineData("+proj=stere +lat_0=-90 +lat_ts=-71 +lon_0=70 +x_0=6000000 +y_0=6000000 +ellps=WGS84", -75, 120, 7255380.79, 7053389.56)]
    // Texas South Central (Clarke 1866), easting and northing of the note converted from US feet.
    [InlineData("+proj=lcc +lat_0=27.833333333333 +lon_0=-99 +lat_1=28.383333333333 +lat_2=30.283333333333 +x_0=609601.2192 +y_0=0 +a=6378206.4 +rf=294.9786982", 28.5, -96, 903277.7965, 77650.94)]
    public void Projections_reproduce_published_coordinates_and_invert_them(string definition, double latitude, double longitude, double easting, double northing)
    {
        var projection = MapProjection.Parse(definition);
        var (x, y) = projection.Forward(latitude, longitude);
        Assert.Equal(easting, x, 0.05);
        Assert.Equal(northing, y, 0.05);
        // The inverse starts from the computed x and y, not the published ones, whose rounding to
        // centimetres would swamp a tolerance of 1e-9 degrees.
        var (lat, lon) = projection.Inverse(x, y);
        Assert.Equal(latitude, lat, 1e-9);
        Assert.Equal(longitude, lon, 1e-9);
        // The added unit scales the result only; x_0 is still read in metres. An easting of
        // 3962799.45 m must come out as 3962.79945 km.
        var km = MapProjection.Parse(definition + " +units=km");
        Assert.Equal(x / 1000, km.Forward(latitude, longitude).X, 1e-6);
    }

    [Theory]
    [InlineData("+proj=merc +ellps=WGS84", "merc")]
    [InlineData("+lat_0=90", "+proj")]
    [InlineData("+proj=stere +lat_0=45 +lon_0=0", "polar")]
    [InlineData("+proj=laea +lat_0=x", "lat_0")]
    [InlineData("+proj=laea +ellps=mars", "mars")]
    [InlineData("+proj=laea +a=6378137 +b=100", "ellipsoid")]
    public void Proj_strings_that_cannot_be_followed_are_refused_with_the_reason(string definition, string reason)
    {
        // The expected reason is a fragment of the message, so the refusal has to name the
        // offending parameter or value, not merely fail.
        var error = Assert.Throws<RadarFileException>(() => MapProjection.Parse(definition));
        Assert.Contains(reason, error.Message);
    }

    private const string Laea = "+proj=laea +lat_0=55 +lon_0=10 +x_0=1950000 +y_0=-2100000 +ellps=WGS84";

    /// <summary>An ODIM composite of 40 × 30 pixels of 2 km whose upper-left corner is at 57° N 6° E.</summary>
    private static byte[] Composite(byte[] raw, Action<H5Group>? editWhere = null)
    {
        // The corners are computed with the same projection that the file declares, so an unedited
        // composite agrees with itself.
        var projection = MapProjection.Parse(Laea);
        var (x0, y0) = projection.Forward(57, 6);
        (double Lat, double Lon) At(double x, double y) => projection.Inverse(x, y);
        var where = new H5Group { Attributes = new() { ["projdef"] = Laea, ["xsize"] = 40L, ["ysize"] = 30L, ["xscale"] = 2000.0, ["yscale"] = 2000.0 } };
        // 40 and 30 pixels of 2000 m span 80 km and 60 km; y falls towards the lower corners
        // because row 0 is the top.
        foreach (var (name, x, y) in new[] { ("UL", x0, y0), ("UR", x0 + 80_000, y0), ("LL", x0, y0 - 60_000), ("LR", x0 + 80_000, y0 - 60_000) })
        {
            // Four decimals of a degree can shift a corner by about 5.6 m in latitude, hence the
            // small corner error that the reading test allows.
            var (lat, lon) = At(x, y);
            where.Attributes[name + "_lat"] = Math.Round(lat, 4);
            where.Attributes[name + "_lon"] = Math.Round(lon, 4);
        }
        // The edit runs after all attributes are set, so a test can overwrite any of them before
        // the file is written.
        editWhere?.Invoke(where);
        var file = new H5File
        {
            ["what"] = new H5Group { Attributes = new() { ["object"] = "COMP", ["source"] = "ORG:99,CMT:test", ["date"] = "20230420", ["time"] = "070000" } },
            ["where"] = where,
            ["dataset1"] = new H5Group
            {
                ["what"] = new H5Group { Attributes = new() { ["startdate"] = "20230420", ["starttime"] = "065500", ["enddate"] = "20230420", ["endtime"] = "070000" } },
                ["data1"] = RadarFiles.Data("DBZH", raw, 30, 40),
            },
        };
        return RadarFiles.Bytes(file);
    }

    [Fact]
    public void An_ODIM_composite_places_its_pixels_where_its_projection_says_and_grids_them()
    {
        // Pixels are stored row by row from the top. Bytes left at 0 read as undetect and 255 as
        // no data, giving 1 valid, 1 missing and 1198 undetected out of 1200.
        var raw = new byte[30 * 40];
        raw[10 * 40 + 20] = RadarFiles.Raw(40); // row 10 from the top, column 20
        raw[0] = 255;
        var image = OdimCartesianReader.Read(Composite(raw), "comp.h5");

        Assert.Equal((40, 30, 2000.0), (image.Columns, image.Rows, image.XScale));
        Assert.InRange(image.CornerErrorMetres, 0, 10);
        Assert.Equal((1, 1, 1198), (image.CountOf(GateState.Valid), image.CountOf(GateState.NoData), image.CountOf(GateState.Undetect)));

        var projection = MapProjection.Parse(Laea);
        var (x0, y0) = projection.Forward(57, 6);
        // The half added to column 20 and row 10 gives the pixel's centre; whole numbers would
        // give its upper-left corner, on the border with its neighbours.
        var (lat, lon) = projection.Inverse(x0 + 20.5 * 2000, y0 - 10.5 * 2000);
        var grid = new LatLonGrid(56, 5.5, 0.005, 0.008, 600, 300);
        var result = ImageGridder.Grid(image, grid, new ReflectivityLevels([1, 5, 10, 20, 30, 50]));
        // Grid rows count northwards from MinLat, opposite to the image rows. Truncation picks the
        // cell containing the pixel's centre.
        int row = (int)((lat - grid.MinLat) / grid.LatMesh), column = (int)((lon - grid.MinLon) / grid.LonMesh);
        // A rate of 11.5 has passed the thresholds 1, 5 and 10 but not 20, so the level is 3.
        Assert.Equal(3, result.Levels[row * grid.Columns + column]); // 40 dBZ is 11.5 mm/h
        var lit = Enumerable.Range(0, grid.CellCount).Where(i => result.Levels[i] > 0).ToArray();
        // A 2 km pixel covers about 2000² / (556 · 513) ≈ 14 cells of 0.005° × 0.008° at 56.5° N.
        Assert.InRange(lit.Length, 10, 20);
        // Half the diagonal of a 2 km pixel is about 1414 m, so a lit cell centre beyond 1500 m
        // would belong to another pixel.
        Assert.All(lit, i => Assert.True(Geodesic.Inverse(lat, lon, grid.CellCentreLatitude(i / grid.Columns), grid.CellCentreLongitude(i % grid.Columns)).DistanceMetres < 1500));
        Assert.InRange(result.CountOf(RadarGrid.Screened), 5, 25); // the nodata pixel in the upper-left corner
        // Cell 0 is the grid's south-west corner, which lies south and west of the composite.
        Assert.Equal(RadarGrid.Outside, result.States[0]);
    }

    [Theory]
    [InlineData("UR_lat", 57.6, "corners")]
    [InlineData("xsize", 1e9, "xsize")]
    [InlineData("xscale", -2000.0, "pixels")]
    public void A_composite_whose_grid_does_not_hold_together_is_refused(string attribute, double value, string reason)
    {
        var raw = new byte[30 * 40];
        // Each case spoils one attribute of an otherwise consistent file. The altered UR_lat, for
        // instance, puts that corner tens of kilometres from where the projection and pixel sizes
        // place it.
        var error = Assert.Throws<RadarFileException>(() => OdimCartesianReader.Read(Composite(raw, w => w.Attributes[attribute] = value), "comp.h5"));
        Assert.Contains(reason, error.Message);
    }
}
