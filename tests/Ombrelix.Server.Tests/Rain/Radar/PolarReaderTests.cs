using Ombrelix.Server.Rain.Radar;

namespace Ombrelix.Server.Tests.Rain.Radar;

public class PolarReaderTests
{
    private static float MaxValid(PolarSweep sweep) =>
        Enumerable.Range(0, sweep.Values.Length).Where(i => sweep.States[i] == GateState.Valid).Max(i => sweep.Values[i]);

    [Fact]
    public void A_Norwegian_volume_reads_as_six_sweeps_with_the_lowest_from_its_own_geometry()
    {
        var sweeps = OdimPolarReader.Read(RadarFiles.Norway);

        Assert.Equal([0.5, 0.7, 2, 3.7, 6.1, 9.4], sweeps.Select(s => s.ElevationDegrees));
        var lowest = SweepSelection.Lowest(sweeps)!;
        Assert.Equal(("norst", "01104"), (lowest.Identity.Node, lowest.Identity.Wmo));
        Assert.Equal((67.5307, 12.0986, 17.0), (lowest.SiteLatitude, lowest.SiteLongitude, lowest.SiteHeightMetres));
        Assert.Equal((720, 960, 125.0, 250.0), (lowest.RayCount, lowest.GateCount, lowest.FirstGateCentreMetres, lowest.GateSpacingMetres));
        // No startazA: ray i is centred at (i + ½)·0.5°.
        Assert.Equal((0.25, 359.75), (lowest.AzimuthsDegrees[0], lowest.AzimuthsDegrees[^1]));
        Assert.Equal((new DateTime(2017, 4, 21, 9, 7, 37, DateTimeKind.Utc), new DateTime(2017, 4, 21, 9, 8, 37, DateTimeKind.Utc)), (lowest.StartUtc, lowest.EndUtc));
        // Counted with h5dump -d /dataset1/data1/data -y: 450568 raw 0 (undetect), no 255 (nodata), 240632 others, the
        // largest raw 166, i.e. 0.5·166 − 32 = 51 dBZ.
        Assert.Equal((240632, 0, 450568), (lowest.CountOf(GateState.Valid), lowest.CountOf(GateState.NoData), lowest.CountOf(GateState.Undetect)));
        Assert.Equal(51f, MaxValid(lowest));
        Assert.Equal([360, 360, 360, 360, 360], sweeps.Skip(1).Select(s => s.RayCount));
    }

    [Fact]
    public void A_French_scan_takes_the_filtered_reflectivity_rays_by_their_own_azimuths_and_range_start_in_km()
    {
        var sweep = Assert.Single(OdimPolarReader.Read(RadarFiles.AvesnesLowest));

        Assert.Equal(("frave", "07083", "Avesnes"), (sweep.Identity.Node, sweep.Identity.Wmo, sweep.Identity.Place));
        Assert.True(sweep.Identity.Matches("NOD:frave") && sweep.Identity.Matches("WMO:07083") && !sweep.Identity.Matches("NOD:frabb"));
        Assert.Equal((50.12832, 3.81181, 208.8, 0.4), (sweep.SiteLatitude, sweep.SiteLongitude, Math.Round(sweep.SiteHeightMetres, 6), sweep.ElevationDegrees));
        // startazA/stopazA: ray 0 runs 359.5 → 0.5, so it is centred on north, not at 0.5°.
        Assert.Equal((0.0, 1.0, 359.0), (sweep.AzimuthsDegrees[0], sweep.AzimuthsDegrees[1], sweep.AzimuthsDegrees[^1]));
        Assert.Equal((360, 267, 480.0, 960.0), (sweep.RayCount, sweep.GateCount, sweep.FirstGateCentreMetres, sweep.GateSpacingMetres));
        Assert.Equal(new DateTime(2023, 4, 20, 6, 53, 44, DateTimeKind.Utc), sweep.StartUtc);
        // h5dump -d /dataset1/data1/data -y (DBZH): 8336 values, 11665 raw 255, 76119 raw 0; the largest raw 154 is
        // 0.5·154 − 40 = 37 dBZ. The unfiltered TH of data2 holds far stronger clutter.
        Assert.Equal((8336, 11665, 76119), (sweep.CountOf(GateState.Valid), sweep.CountOf(GateState.NoData), sweep.CountOf(GateState.Undetect)));
        Assert.Equal(37f, MaxValid(sweep));
    }

    [Theory]
    // File, elevation, start of the sweep: the elevation of a letter changes between cycles and the 0.4° sweep is last.
    [InlineData("T_PAZA63_C_LFPW_20230420065041.h5", 8.0, "06:50:00")]
    [InlineData("T_PAZA63_C_LFPW_20230420065541.h5", 6.0, "06:55:01")]
    [InlineData("T_PAZC63_C_LFPW_20230420065228.h5", 1.6, "06:51:28")]
    [InlineData("T_PAZE63_C_LFPW_20230420065946.h5", 0.4, "06:58:45")]
    public void Each_French_file_is_one_sweep_at_its_own_elevation(string file, double elevation, string start)
    {
        var sweep = Assert.Single(OdimPolarReader.Read(RadarFiles.Sample("meteofrance-avesnes-2023-04-20", file)));
        Assert.Equal(elevation, sweep.ElevationDegrees);
        Assert.Equal(start, sweep.StartUtc.ToString("HH:mm:ss"));
    }

    [Fact]
    public void The_Okinawa_sweep_reads_from_CfRadial_with_rays_sorted_from_their_start_at_315_degrees()
    {
        var sweep = Assert.Single(CfRadialReader.Read(RadarFiles.Okinawa));

        Assert.Equal("47937", sweep.Identity.Place);
        Assert.True(sweep.Identity.Matches("47937"));
        Assert.Equal((26.153333, 127.765, 208.4, 1.2), (sweep.SiteLatitude, sweep.SiteLongitude, sweep.SiteHeightMetres, sweep.ElevationDegrees));
        Assert.Equal((512, 600, 125.0, 250.0), (sweep.RayCount, sweep.GateCount, sweep.FirstGateCentreMetres, sweep.GateSpacingMetres));
        // The file's first ray is at 315.34°; sorted, the sweep starts just past north and ends just before it.
        Assert.Equal((0.35, 359.64), (Math.Round(sweep.AzimuthsDegrees[0], 2), Math.Round(sweep.AzimuthsDegrees[^1], 2)));
        Assert.True(sweep.AzimuthsDegrees.Zip(sweep.AzimuthsDegrees.Skip(1)).All(p => p.Second > p.First));
        // time is seconds since 20:00:00, from −58.985: the sweep ran 19:59:01–19:59:16, the file is named 20:00.
        Assert.Equal("19:59:01", sweep.StartUtc.ToString("HH:mm:ss"));
        Assert.Equal("19:59:15", sweep.EndUtc.ToString("HH:mm:ss"));
        Assert.Equal(new DateTime(2023, 8, 1, 20, 0, 0, DateTimeKind.Utc), RadarSlots.Nominal(sweep.StartUtc, sweep.EndUtc, 5));
        // ncdump -v DBZH: 281221 values (1.3 to 48.5 dBZ) and 25979 fill values. JMA fills every gate below its
        // threshold, so a fill inside the sweep is dry; read the other way it would be unobserved.
        Assert.Equal((281221, 0, 25979), (sweep.CountOf(GateState.Valid), sweep.CountOf(GateState.NoData), sweep.CountOf(GateState.Undetect)));
        Assert.Equal(48.5f, MaxValid(sweep));
        Assert.Equal(25979, Assert.Single(CfRadialReader.Read(RadarFiles.Okinawa, fillMeans: GateState.NoData)).CountOf(GateState.NoData));
    }

    [Fact]
    public void A_written_volume_prefers_DBZH_to_TH_takes_startazA_and_lists_sweeps_scanned_top_down()
    {
        const int rays = 4, gates = 3;
        byte[] Filled(double dbz) => Enumerable.Repeat(RadarFiles.Raw(dbz), rays * gates).ToArray();
        var high = new RadarFiles.Sweep(3.0, rays, gates, 1.0, 500, Filled(10));
        var low = new RadarFiles.Sweep(0.5, rays, gates, 1.0, 500, Filled(20))
        {
            // Rays stored from 180°: the reader sorts them by azimuth.
            StartAz = [180, 270, 0, 90],
            StopAz = [270, 360, 90, 180],
            Other = ("TH", Filled(60)),
        };
        var raw = low.Raw.ToArray();
        raw[2 * gates] = RadarFiles.Raw(40); // ray stored third: 0°–90°, centred at 45°
        low = low with { Raw = raw };
        var sweeps = OdimPolarReader.Read(RadarFiles.Polar("PVOL", 35, 135, [high, low], _ => { }), "volume.h5");

        var lowest = SweepSelection.Lowest(sweeps)!;
        Assert.Equal(0.5, lowest.ElevationDegrees);
        Assert.Equal([45.0, 135, 225, 315], lowest.AzimuthsDegrees);
        Assert.Equal(40f, lowest.Values[0]);
        Assert.Equal(20f, lowest.Values.Max(v => v == 40 ? 0 : v));
        Assert.Equal(1000 + 250, lowest.FirstGateCentreMetres);

        var thOnly = low with { Quantity = "TH", Other = null };
        Assert.Equal(40f, Assert.Single(OdimPolarReader.Read(RadarFiles.Scan(35, 135, thOnly), "th.h5")).Values.Max());
    }
}
