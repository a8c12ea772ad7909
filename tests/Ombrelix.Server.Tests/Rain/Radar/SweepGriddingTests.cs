using Ombrelix.Server.Rain.Radar;

namespace Ombrelix.Server.Tests.Rain.Radar;

public class SweepGriddingTests
{
    private static readonly ReflectivityLevels Levels = new([1, 5, 10, 20, 30, 50]);

    /// <summary>
    /// Distance and initial azimuth on WGS84 from the ellipsoid's meridian and normal radii at the middle latitude (Gauss's
    /// mid-latitude formulae, the azimuth turned back by half the meridians' convergence): a few tens of metres and a
    /// few hundredths of a degree at 100 km, and no code shared with the gridder.
    /// </summary>
    private static (double Metres, double Degrees) LocalRadii(double lat1, double lon1, double lat2, double lon2)
    {
        const double a = 6378137, e2 = 0.00669437999014;
        double mid = (lat1 + lat2) / 2 * Math.PI / 180, w = 1 - e2 * Math.Sin(mid) * Math.Sin(mid);
        double north = (lat2 - lat1) * Math.PI / 180 * a * (1 - e2) / Math.Pow(w, 1.5);
        double east = (lon2 - lon1) * Math.PI / 180 * a / Math.Sqrt(w) * Math.Cos(mid);
        double convergence = (lon2 - lon1) * Math.Sin(mid);
        return (Math.Sqrt(north * north + east * east), (Math.Atan2(east, north) * 180 / Math.PI - convergence / 2 + 360) % 360);
    }

    private const int Rays = 360, Gates = 400;
    private const double SiteLat = 35, SiteLon = 135;

    /// <summary>
    /// A 0.5° sweep of 1° rays and 500 m gates, dry (undetect) everywhere but one echo of <paramref name="dbz"/> on ray 60
    /// (60°–61°) over gates 200–203 (slant range 100–102 km), and unobserved (nodata) rays 180–189.
    /// </summary>
    private static PolarSweep SingleEcho(double dbz = 40)
    {
        var raw = new byte[Rays * Gates];
        for (int gate = 200; gate <= 203; gate++)
            raw[60 * Gates + gate] = RadarFiles.Raw(dbz);
        for (int ray = 180; ray < 190; ray++)
            Array.Fill(raw, (byte)255, ray * Gates, Gates);
        var bytes = RadarFiles.Scan(SiteLat, SiteLon, new RadarFiles.Sweep(0.5, Rays, Gates, 0, 500, raw));
        return Assert.Single(OdimPolarReader.Read(bytes, "echo.h5"));
    }

    /// <summary>The server's SAME mesh over a box of 4° × 5.1° around the site, beyond the sweep's 200 km.</summary>
    private static readonly LatLonGrid Grid = new(33, 132.5, (double)0.0025f, (double)0.003f, 1700, 1600);

    [Fact]
    public void A_single_echo_lights_exactly_the_cells_over_its_gates_by_an_independent_geodesic()
    {
        var result = SweepGridder.Grid(SingleEcho(), Grid, Levels);

        // Half a cell's diagonal, plus the independent formula's own error and slant-versus-ground (about 25 m here).
        double cellReach = 0.5 * Math.Sqrt(Math.Pow(0.0025 * 111_000, 2) + Math.Pow(0.003 * 91_000, 2)) + 80;
        int lit = 0, missed = 0;
        for (int cell = 0; cell < Grid.CellCount; cell++)
        {
            var (metres, degrees) = LocalRadii(SiteLat, SiteLon, Grid.CellCentreLatitude(cell / Grid.Columns), Grid.CellCentreLongitude(cell % Grid.Columns));
            double across = (degrees - 60.5) * Math.PI / 180 * metres; // distance from the ray's centre line, roughly
            bool inside = Math.Abs(metres - 101_000) < 1000 - cellReach && Math.Abs(across) < 0.5 * Math.PI / 180 * metres - cellReach;
            bool near = Math.Abs(metres - 101_000) < 1000 + cellReach && Math.Abs(across) < 0.5 * Math.PI / 180 * metres + cellReach;
            if (result.Levels[cell] > 0)
            {
                lit++;
                Assert.True(near, $"cell {cell} at {metres:0} m, {degrees:0.000}° is lit");
                Assert.Equal(3, result.Levels[cell]); // 40 dBZ = 11.5 mm/h
                Assert.Equal(11.53, result.RainRate[cell], 2);
            }
            else if (inside)
                missed++;
        }
        Assert.Equal(0, missed);
        // The echo covers 2 km × 1.76 km; a cell is 278 m × 273 m: about 46 cells.
        Assert.InRange(lit, 38, 56);

        // The echo's centre, found independently: 101 km along 60.5° less the beam's slant-to-ground shortening.
        int row = (int)Math.Floor((35.4443 - Grid.MinLat) / Grid.LatMesh), column = (int)Math.Floor((135.9680 - Grid.MinLon) / Grid.LonMesh);
        var centre = LocalRadii(SiteLat, SiteLon, Grid.CellCentreLatitude(row), Grid.CellCentreLongitude(column));
        Assert.InRange(centre.Metres, 100_700, 101_300);
        Assert.InRange(centre.Degrees, 60.2, 60.8);
        Assert.Equal(3, result.Levels[row * Grid.Columns + column]);
    }

    [Fact]
    public void Unobserved_rays_are_screened_no_echo_is_dry_and_beyond_the_last_gate_is_outside()
    {
        var result = SweepGridder.Grid(SingleEcho(), Grid, Levels);

        foreach (var (degrees, km, expected) in new[] { (185.0, 50.0, RadarGrid.Screened), (270.0, 50.0, RadarGrid.Observed), (10.0, 199.0, RadarGrid.Observed), (10.0, 205.0, RadarGrid.Outside) })
        {
            var (lat, lon) = Geodesic.Direct(SiteLat, SiteLon, degrees, km * 1000);
            int cell = (int)((lat - Grid.MinLat) / Grid.LatMesh) * Grid.Columns + (int)((lon - Grid.MinLon) / Grid.LonMesh);
            Assert.Equal((degrees, km, expected), (degrees, km, result.States[cell]));
            Assert.Equal(0, result.Levels[cell]);
        }
        // Beam height over a dry cell at 50 km: the antenna's 100 m, 436 m of elevation and 147 m of curvature.
        var (lat50, lon50) = Geodesic.Direct(SiteLat, SiteLon, 270, 50_000);
        int dry = (int)((lat50 - Grid.MinLat) / Grid.LatMesh) * Grid.Columns + (int)((lon50 - Grid.MinLon) / Grid.LonMesh);
        Assert.InRange(result.BeamHeightMetres[dry], 100 + 436 + 147 - 10, 100 + 436 + 147 + 10);
        // Ten 1° rays at up to 200 km: a sector of about 3500 km², some 46,000 cells.
        Assert.InRange(result.CountOf(RadarGrid.Screened), 40_000, 52_000);
    }

    [Fact]
    public void A_table_built_once_grids_every_file_of_the_radar_alike_and_refuses_another_geometry()
    {
        var sweep = SingleEcho();
        var table = GateTable.Build(sweep, Grid);
        Assert.True(table.Fits(SingleEcho(45), Grid));
        Assert.Equal(SweepGridder.Grid(sweep, Grid, Levels).Levels, SweepGridder.Grid(sweep, table, Levels).Levels);
        Assert.Equal(5, SweepGridder.Grid(SingleEcho(47), table, Levels).Levels.Max());

        var other = Assert.Single(OdimPolarReader.Read(RadarFiles.Scan(SiteLat, SiteLon, new RadarFiles.Sweep(1.5, Rays, Gates, 0, 500, new byte[Rays * Gates])), "x.h5"));
        Assert.False(table.Fits(other, Grid));
        Assert.Throws<ArgumentException>(() => SweepGridder.Grid(other, table, Levels));
    }

    [Fact]
    public void Where_two_radars_overlap_each_cell_takes_the_lower_beam_and_one_radars_gap_is_filled_by_the_other()
    {
        // West radar: 45 dBZ (level 4) everywhere, unobserved between 80° and 100°; east radar 120 km away: 30 dBZ (dry).
        PolarSweep Uniform(double lon, double dbz, bool gap)
        {
            var raw = Enumerable.Repeat(RadarFiles.Raw(dbz), Rays * Gates).ToArray();
            if (gap)
                Array.Fill(raw, (byte)255, 80 * Gates, 20 * Gates);
            return Assert.Single(OdimPolarReader.Read(RadarFiles.Scan(SiteLat, lon, new RadarFiles.Sweep(0.5, Rays, Gates, 0, 500, raw)), "r.h5"));
        }
        var west = SweepGridder.Grid(Uniform(SiteLon, 45, gap: true), Grid, Levels);
        var east = SweepGridder.Grid(Uniform(SiteLon + 1.318, 30, gap: false), Grid, Levels);
        var merged = RadarGrid.Merge([west, east]);

        int Cell(double lat, double lon) => (int)((lat - Grid.MinLat) / Grid.LatMesh) * Grid.Columns + (int)((lon - Grid.MinLon) / Grid.LonMesh);
        Assert.Equal(4, merged.Levels[Cell(35.05, 135.2)]);   // 18 km from the west radar, 103 km from the east one
        Assert.Equal(1, merged.Levels[Cell(35.05, 136.2)]);   // 12 km from the east radar (30 dBZ = 2.7 mm/h)
        Assert.Equal(1, merged.Levels[Cell(35.0, 135.5)]);    // in the west radar's gap, seen by the east one
        Assert.Equal(RadarGrid.Screened, west.States[Cell(35.0, 135.5)]);
        Assert.Equal(RadarGrid.Observed, merged.States[Cell(35.0, 135.5)]);
        int merged4 = merged.Levels.Count(l => l == 4), west4 = west.Levels.Count(l => l == 4);
        Assert.InRange(merged4, 1, west4 - 1);
        Assert.All(Enumerable.Range(0, Grid.CellCount).Where(i => merged.States[i] == RadarGrid.Observed),
            i => Assert.Equal(Math.Min(west.BeamHeightMetres[i], east.BeamHeightMetres[i]), merged.BeamHeightMetres[i]));
    }

    [Theory]
    [InlineData(22.9, 0)]
    [InlineData(23.0, 1)]
    [InlineData(34.1, 1)]
    [InlineData(34.2, 2)]
    [InlineData(46.6, 5)]
    [InlineData(50.1, 5)]
    [InlineData(50.2, 6)]
    public void Reflectivity_falls_into_the_levels_by_their_published_dBZ_bounds(float dbz, int level)
    {
        Assert.Equal([23.0f, 34.2f, 39.0f, 43.8f, 46.6f, 50.2f], Levels.DbzBounds);
        Assert.Equal(level, Levels.LevelOfDbz(dbz));
    }

    [Fact]
    public void Marshall_Palmer_turns_dBZ_into_rain_rate_and_back()
    {
        Assert.Equal(1, MarshallPalmer.RainRate(10 * Math.Log10(200)), 12);
        Assert.Equal(11.53, MarshallPalmer.RainRate(40), 2);
        foreach (double rate in new[] { 0.1, 1, 7.3, 120 })
            Assert.Equal(rate, MarshallPalmer.RainRate(MarshallPalmer.Dbz(rate)), 10);
    }

    [Fact]
    public void The_lowest_usable_sweep_is_chosen_by_angle_not_by_its_place_in_the_file()
    {
        PolarSweep Sweep(double elevation, byte fill) => Assert.Single(OdimPolarReader.Read(
            RadarFiles.Scan(SiteLat, SiteLon, new RadarFiles.Sweep(elevation, 8, 4, 0, 500, Enumerable.Repeat(fill, 32).ToArray())), "s.h5"));
        // Top-down: 4.0°, 1.5°, 0.5°, and a 0.2° sweep that observed nothing.
        var sweeps = new[] { Sweep(4, 0), Sweep(1.5, 0), Sweep(0.5, 0), Sweep(0.2, 255) };
        Assert.Equal(0.5, SweepSelection.Lowest(sweeps)!.ElevationDegrees);
        Assert.Null(SweepSelection.Lowest([sweeps[3]]));
    }

    [Theory]
    // Sweep start, end, interval in minutes, the slot.
    [InlineData("2023-08-01T19:59:01", "2023-08-01T19:59:16", 5, "2023-08-01T20:00:00")]
    [InlineData("2023-04-20T06:53:44", "2023-04-20T06:54:46", 5, "2023-04-20T06:55:00")]
    [InlineData("2010-08-26T02:55:00", "2010-08-26T03:00:00", 5, "2010-08-26T03:00:00")]
    [InlineData("2017-04-21T09:07:37", "2017-04-21T09:08:37", 1, "2017-04-21T09:08:00")]
    [InlineData("2023-12-31T23:58:40", "2023-12-31T23:59:20", 5, "2024-01-01T00:00:00")]
    [InlineData("2023-04-20T06:51:10", "2023-04-20T06:52:00", 10, "2023-04-20T06:50:00")]
    public void A_file_belongs_to_the_slot_nearest_its_sweep(string start, string end, int interval, string slot)
    {
        static DateTime Utc(string text) => DateTime.SpecifyKind(DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        Assert.Equal(Utc(slot), RadarSlots.Nominal(Utc(start), Utc(end), interval));
    }

    [Fact]
    public void Vincenty_reproduces_the_Flinders_Peak_to_Buninyong_line_both_ways()
    {
        static double Dms(int d, int m, double s) => Math.Sign(d) * (Math.Abs(d) + m / 60.0 + s / 3600);
        double lat1 = Dms(-37, 57, 3.72030), lon1 = Dms(144, 25, 29.52440), lat2 = Dms(-37, 39, 10.15610), lon2 = Dms(143, 55, 35.38390);

        var (distance, azimuth) = Geodesic.Inverse(lat1, lon1, lat2, lon2);
        Assert.Equal(54972.271, distance, 0.001);
        Assert.Equal(Dms(306, 52, 5.37), azimuth, 1e-5);
        var (lat, lon) = Geodesic.Direct(lat1, lon1, azimuth, distance);
        Assert.Equal(lat2, lat, 1e-9);
        Assert.Equal(lon2, lon, 1e-9);
    }

    [Fact]
    public void The_beam_rises_with_the_four_thirds_earth_and_ground_and_slant_range_invert()
    {
        // Textbook approximation h ≈ r sin θ + r² / (2 · 4/3 · 6371 km): 872.6 m + 588.6 m at 100 km and 0.5°.
        var (ground, height) = BeamGeometry.AtSlantRange(100_000, 0.5);
        Assert.Equal(1461.2, height, 1.0);
        Assert.InRange(100_000 - ground, 10, 40);
        Assert.Equal(100_000, BeamGeometry.SlantRangeAt(ground, 0.5), 1e-6);
        Assert.Equal(height, BeamGeometry.HeightAt(ground, 0.5), 1e-6);
    }
}
