/*
 * Tests the rain data model with neither engine nor network. RegionData keeps one outcome per
 * cluster, RainData a sliding window of time slots with payload and status, ClusterData and
 * MapData hold grids and geometry per cluster, and RainGridRecords decodes the binary grid. Their
 * common rule is that a failed update does not simply wipe what is known: earlier data is marked
 * OLD, or kept, while forecasts can be dropped. Times are fixed-width digit strings, so they sort
 * by text as they do by time.
 */
using Cloud.Model;
using Cloud.Model.Rain;
using Map.Radar.Model;

namespace Ombrelix.Client.Tests.Cloud;

public class RegionDataTests
{
    private static RadarItem Radar(string id, string cluster) => new() { radarId = id, clusterId = cluster };

    [Fact]
    public void Region_outcomes_follow_the_old_data_rules_and_count_every_non_success()
    {
        var regions = new RegionData([Radar("a", "c1")]);
        // With no earlier success there is nothing old to show, so the error stays an ERROR.
        regions.AddRegion("c1", RainDataStatus.ERROR);
        Assert.Equal((RainDataStatus.ERROR, 1), (regions.GetRegionStatus("c1"), regions.CountError));
        regions.AddRegion("c1", RainDataStatus.ERROR);
        Assert.Equal((RainDataStatus.ERROR, 2), (regions.GetRegionStatus("c1"), regions.CountError));
        // A success replaces the status but leaves the count at 2: CountError adds up failures and
        // does not describe the present state.
        regions.AddRegion("c1", RainDataStatus.SUCCESS);
        Assert.Equal((RainDataStatus.SUCCESS, 2), (regions.GetRegionStatus("c1"), regions.CountError));
        // A failure after a success becomes OLD, since the earlier data can still be shown, yet it
        // raises the count to 3.
        regions.AddRegion("c1", RainDataStatus.NOTFOUND);
        Assert.Equal((RainDataStatus.OLD, 3), (regions.GetRegionStatus("c1"), regions.CountError));
        // OLD survives further failures; falling back to ERROR would hide data that is still
        // there.
        regions.AddRegion("c1", RainDataStatus.ERROR);
        Assert.Equal(RainDataStatus.OLD, regions.GetRegionStatus("c1"));

        // PASSED is treated like SUCCESS here: a failure after it also gives OLD.
        regions.SetRegionStatus("c1", RainDataStatus.PASSED);
        regions.AddRegion("c1", RainDataStatus.NOTFOUND);
        Assert.Equal(RainDataStatus.OLD, regions.GetRegionStatus("c1"));
        Assert.Equal(RainDataStatus.NOTFOUND, regions.GetRegionStatus("unknown"));
    }

    /// <summary>
    /// One success among the clusters is enough for IsHaveSuccessData. IsNoData needs every cluster
    /// to lack both fresh and old data, as in the second row.
    /// </summary>
    [Theory]
    [InlineData(RainDataStatus.SUCCESS, RainDataStatus.ERROR, true, false, false)]
    [InlineData(RainDataStatus.ERROR, RainDataStatus.NOTFOUND, false, false, true)]
    public void Success_and_no_data_are_judged_over_the_update(RainDataStatus first, RainDataStatus second, bool success, bool old, bool noData)
    {
        var regions = new RegionData([Radar("a", "c1"), Radar("b", "c2")]);
        regions.AddRegion("c1", first);
        regions.AddRegion("c2", second);
        Assert.Equal((success, old, noData), (regions.IsHaveSuccessData, regions.IsHaveOldData, regions.IsNoData));
    }

    [Fact]
    public void One_old_cluster_beside_a_failing_one_is_not_no_data()
    {
        var regions = new RegionData([Radar("a", "c1"), Radar("b", "c2")]);
        regions.AddRegion("c1", RainDataStatus.SUCCESS);
        regions.AddRegion("c2", RainDataStatus.ERROR);
        // Starts a new round but remembers the earlier success of c1, which is why the next error
        // turns c1 into OLD while c2 stays ERROR.
        regions.Reset();
        regions.AddRegion("c1", RainDataStatus.ERROR);
        regions.AddRegion("c2", RainDataStatus.ERROR);
        Assert.False(regions.IsHaveSuccessData);
        Assert.True(regions.IsHaveOldData);
        Assert.False(regions.IsNoData);
    }

    [Fact]
    public void Missing_radars_leave_out_synthetic_clusters_on_request_and_keep_list_order()
    {
        // The radars of "syn" are split around "x" on purpose, to show the order of the results;
        // "orphan" has no cluster.
        var regions = new RegionData([Radar("s1", "syn"), Radar("x", "single"), Radar("s2", "syn"), Radar("ok", "fine"), new RadarItem { radarId = "orphan" }]);
        regions.AddRegion("syn", RainDataStatus.ERROR);
        regions.AddRegion("single", RainDataStatus.NOTFOUND);
        regions.AddRegion("fine", RainDataStatus.SUCCESS);

        Assert.Equal(["s1", "s2"], regions.GetRadarsData("syn").Select(r => r.radarId));
        // Radars come grouped by cluster, in the order in which the clusters first appear, so s2
        // moves ahead of x.
        Assert.Equal(["s1", "s2", "x"], regions.GetRadarsMissingData(false).Select(r => r.radarId));
        // With true, clusters of more than one radar are left out: "syn" has two, "single" has
        // one.
        Assert.Equal(["x"], regions.GetRadarsMissingData(true).Select(r => r.radarId));
        Assert.Empty(regions.GetRadarsMissingDataWithCluster("syn", true));
        Assert.Empty(regions.GetRadarsMissingDataWithCluster("fine", false));
        Assert.Empty(regions.GetRadarsMissingDataWithCluster("nowhere", false));
        // The links are syn, single and fine; a radar without a cluster adds none.
        Assert.Equal(3, regions.ClusterLinkRadar.Count);
    }
}

public class RainDataTests
{
    /// <summary>
    /// Gives consecutive minutes as time strings: Minutes("0959", 3) yields 09:59, 10:00 and 10:01,
    /// crossing the hour correctly.
    /// </summary>
    private static string[] Minutes(string firstHhmm, int count)
    {
        var start = new DateTime(2026, 12, 23, int.Parse(firstHhmm[..2]), int.Parse(firstHhmm[2..]), 0);
        return Enumerable.Range(0, count).Select(i => RainTime.Format(start.AddMinutes(i))).ToArray();
    }

    /// <summary>
    /// Uses the same day as Minutes and zero seconds, so strings from both helpers compare equal.
    /// </summary>
    private static string T(string hhmm) => "20261223" + hhmm + "00";

    [Fact]
    public void A_grid_later_than_the_reference_is_a_forecast_an_absent_one_keeps_the_given_status()
    {
        // The reference is 10:00, so a success stored for 10:01 becomes PREDICTION while the one
        // for 10:00 stays SUCCESS.
        var rain = new RainData(RainDataStatus.NOTFOUND, T("1000"), Minutes("0959", 3));
        rain.StoreRainData(RainDataStatus.SUCCESS, T("1000"), [1]);
        rain.StoreRainData(RainDataStatus.SUCCESS, T("1001"), [1]);
        // 10:02 lies outside the listed window, yet its status is stored and can be read back.
        rain.StoreRainData(RainDataStatus.ERROR, T("1002"), null);
        Assert.Equal(RainDataStatus.SUCCESS, rain.GetStatus(T("1000")));
        Assert.Equal(RainDataStatus.PREDICTION, rain.GetStatus(T("1001")));
        Assert.Equal(RainDataStatus.ERROR, rain.GetStatus(T("1002")));

        // Storing an absent grid over an existing one drops the payload and takes the given
        // status; unlike a region outcome, it does not become OLD.
        rain.StoreRainData(RainDataStatus.NOTFOUND, T("1000"), null);
        Assert.Null(rain.GetPayload(T("1000")));
        Assert.Equal(RainDataStatus.NOTFOUND, rain.GetStatus(T("1000")));
        Assert.Equal(RainDataStatus.NOTFOUND, rain.GetStatus(T("2359")));
    }

    [Fact]
    public void The_window_slides_dropping_old_slots_and_keeping_payloads_still_inside()
    {
        var rain = new RainData(RainDataStatus.NOTFOUND, T("1004"), Minutes("1000", 6));
        foreach (var t in Minutes("1000", 5)) rain.StoreRainData(RainDataStatus.SUCCESS, t, [7]);
        // Five of the six slots are filled, so 10:05 is the one left to fetch.
        Assert.Equal([T("1005")], rain.DatetimeNeedUpdate());

        // The window moves from 10:00-10:05 to 10:02-10:07: two slots fall out, three filled ones
        // stay and two new ones appear.
        rain.UpdateCache(RainDataStatus.NOTFOUND, T("1006"), Minutes("1002", 6));

        Assert.Equal(Minutes("1002", 6), rain.DateTimes);
        Assert.False(rain.RainDataDict.ContainsKey(T("1001")));
        Assert.False(rain.RainDataStatusDict.ContainsKey(T("1000")));
        Assert.Equal(RainDataStatus.SUCCESS, rain.GetStatus(T("1002")));
        Assert.Equal(new byte[] { 7 }, rain.GetPayload(T("1004")));
        // True because the reference moved from 10:04 to 10:06.
        Assert.True(rain.IsNewObservationTime);
        // Only the new times and the slot that never arrived.
        Assert.Equal([T("1005"), T("1006"), T("1007")], rain.DatetimeNeedUpdate().Order(StringComparer.Ordinal));
        Assert.Equal(rain.DateTimes!.Length, rain.RainDataStatusDict.Count);
        // Payloads and statuses must cover the same slots; a leftover in one of them would grow
        // with each slide.
        Assert.Equal(rain.RainDataDict.Count, rain.RainDataStatusDict.Count);
    }

    [Fact]
    public void Forecasts_are_fetched_again_only_after_a_new_observation()
    {
        var rain = new RainData(RainDataStatus.NOTFOUND, T("1000"), Minutes("1000", 2));
        rain.StoreRainData(RainDataStatus.SUCCESS, T("1000"), [1]);
        rain.StoreRainData(RainDataStatus.SUCCESS, T("1001"), [1]);
        // 10:01 is a forecast made for the present reference, so it is not due again yet.
        Assert.Empty(rain.DatetimeNeedUpdate());

        // An empty reference keeps the known one but still counts as a change.
        rain.UpdateCache(RainDataStatus.NOTFOUND, "", null);
        Assert.Equal(T("1000"), rain.ReferenceDateTime);
        // The call uses up the new-observation mark: the first one lists the forecast, the second
        // finds nothing. Call it once per update and keep the result.
        Assert.Equal([T("1001")], rain.DatetimeNeedUpdate());
        Assert.Empty(rain.DatetimeNeedUpdate());

        // Passing the same reference again is no new observation, so the forecast is not fetched
        // again.
        rain.UpdateCache(RainDataStatus.NOTFOUND, T("1000"), Minutes("1000", 2));
        Assert.Empty(rain.DatetimeNeedUpdate());
    }

    /// <summary>
    /// The data has its reference at 10:01 and one forecast at 10:02. Against a display reference
    /// of 10:03 the forecast is discarded; against 10:01 it stays. The two observations turn OLD in
    /// both cases, so 2 slots are due with the forecast kept and 3 without it.
    /// </summary>
    [Theory]
    [InlineData("1003", RainDataStatus.NOTFOUND, false)]
    [InlineData("1001", RainDataStatus.PREDICTION, true)]
    public void Old_data_keeps_observations_and_discards_forecasts_behind_a_newer_reference(string displayReference, RainDataStatus forecast, bool forecastKept)
    {
        var rain = new RainData(RainDataStatus.NOTFOUND, T("1001"), Minutes("1000", 3));
        foreach (var t in Minutes("1000", 3)) rain.StoreRainData(RainDataStatus.SUCCESS, t, [2]);
        rain.ChangeStatusIsOld(T(displayReference));
        Assert.Equal(RainDataStatus.OLD, rain.GetStatus(T("1000")));
        Assert.Equal(RainDataStatus.OLD, rain.GetStatus(T("1001")));
        Assert.Equal(forecast, rain.GetStatus(T("1002")));
        Assert.Equal(forecastKept, rain.GetPayload(T("1002")) is not null);
        // OLD slots are fetched again; a discarded forecast too.
        Assert.Equal(forecastKept ? 2 : 3, rain.DatetimeNeedUpdate().Count);
    }

    [Fact]
    public void Clearing_forgets_reference_slots_and_list()
    {
        var rain = new RainData(RainDataStatus.NOTFOUND, T("1000"), Minutes("1000", 2));
        // The reference goes back to an empty string and not to null, whereas the list of times
        // does become null.
        rain.ClearData();
        Assert.Equal(("", null, 0), (rain.ReferenceDateTime, rain.DateTimes, rain.RainDataDict.Count));
    }
}

/// <summary>
/// Covers the per-cluster stores and how the layout, desktop or phone, narrows the clusters they
/// offer for fetching.
/// </summary>
public class ClusterMapScreeningTests
{
    private static string T(string hhmmss) => "20261223" + hhmmss;

    [Fact]
    public void Clusters_to_fetch_are_those_with_slots_desktop_all_phone_only_the_current()
    {
        var layout = new FixedRainLayout(isPC: true, currentClusterId: "c2");
        var clusters = new ClusterData(layout);
        clusters.Init("c1", RainDataStatus.NOTFOUND, T("100000"), [T("100000")]);
        // A cluster without slots is known but has nothing to fetch, so it is left out even when
        // it is the current one on a phone.
        clusters.Init("failed", RainDataStatus.NOTFOUND, "", null);
        clusters.Init("c2", RainDataStatus.NOTFOUND, T("100100"), [T("100100")]);
        Assert.Equal(["c1", "c2"], clusters.GetClusters());
        // The layout is read on each call, so the same ClusterData answers differently once the
        // layout changes.
        layout.IsPC = false;
        Assert.Equal(["c2"], clusters.GetClusters());
        layout.CurrentClusterId = "failed";
        Assert.Empty(clusters.GetClusters());
        layout.CurrentClusterId = null;
        Assert.Empty(clusters.GetClusters());

        // Rain for a cluster that was never initialised is ignored and does not create an entry.
        clusters.AddRain("unknown", RainDataStatus.SUCCESS, T("100000"), [1]);
        Assert.Equal(RainDataStatus.NOTFOUND, clusters.GetRainDataStatus("unknown", T("100000")));
    }

    [Fact]
    public void Latest_observation_is_the_latest_reference_or_the_smallest_date()
    {
        var clusters = new ClusterData(new FixedRainLayout(true));
        // Without any cluster the result is the smallest DateTime in the usual format, which sorts
        // before real observation times.
        Assert.Equal("00010101000000", clusters.GetLatestObservationTime());
        clusters.Init("a", RainDataStatus.NOTFOUND, T("115930"), null);
        clusters.Init("b", RainDataStatus.NOTFOUND, T("120030"), null);
        // An empty reference must neither win nor break the comparison; 12:00:30 from b remains
        // the latest.
        clusters.Init("c", RainDataStatus.NOTFOUND, "", null);
        Assert.Equal(T("120030"), clusters.GetLatestObservationTime());
        clusters.Clear();
        Assert.Equal(0, clusters.Count);
    }

    [Fact]
    public void An_absent_geometry_never_erases_a_known_one()
    {
        var layout = new FixedRainLayout(true, "b");
        var maps = new MapData(layout);
        var geometry = new MapInfo { minLat = 34, maxLat = 35, latMesh = 0.3f, minLon = 135, maxLon = 136, lonMesh = 0.5f };
        // Registers "a" without geometry; GetClusters leaves it out until a geometry arrives.
        maps.AddMapInfo("a", null);
        maps.AddMapInfo("b", geometry);
        maps.AddMapInfo("b", null);
        Assert.Same(geometry, maps.GetMapInfo("b"));
        Assert.Equal(["b"], maps.GetClusters());
        maps.AddMapInfo("a", geometry);
        // "a" is listed first although its geometry came after that of "b".
        Assert.Equal(["a", "b"], maps.GetClusters());
        layout.IsPC = false;
        Assert.Equal(["b"], maps.GetClusters());
        // Columns come from longitude, 1 / 0.5 = 2. Rows come from latitude, 1 / 0.3 = 3.33,
        // rounded up to 4 so that the last partial cell is covered.
        Assert.Equal((2, 4), (geometry.Columns, geometry.Rows));
    }

    /// <summary>
    /// Dividing by these sizes would give infinity, a negative number or NaN, none of which can
    /// size a grid, so both counts must be 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    public void A_geometry_without_a_usable_cell_size_has_no_cells(float mesh, int cells)
    {
        var geometry = new MapInfo { minLat = 34, maxLat = 35, latMesh = mesh, minLon = 135, maxLon = 136, lonMesh = mesh };
        Assert.Equal((cells, cells), (geometry.Columns, geometry.Rows));
    }
}

/// <summary>
/// Covers the five-byte grid record: two bytes of row, two of column and one of level, high byte
/// first.
/// </summary>
public class RainGridRecordsTests
{
    [Fact]
    public void Records_are_big_endian_and_trailing_bytes_are_ignored()
    {
        // Eleven bytes hold two whole records and one spare byte. The first reads as row 0x0007 =
        // 7, column 0x012C = 300, level 3.
        byte[] body = [0x00, 0x07, 0x01, 0x2C, 0x03, 0x00, 0x00, 0x00, 0x01, 0x06, 0xFF];
        Assert.Equal(2, RainGridRecords.RecordCount(body));
        Assert.Equal((7, 300, (byte)3), RainGridRecords.Read(body, 0));
    }

    [Fact]
    public void Decoding_fills_one_byte_per_cell_and_skips_records_beyond_the_geometry()
    {
        byte[] body =
        [
            0, 1, 0, 2, 6,      // row 1, column 2
            0, 0, 0, 0, 255,    // a level the palette does not know is kept as it is
            0, 3, 0, 0, 1,      // row 3 is beyond a 3-row grid
            0, 0, 0, 4, 1,      // column 4 is beyond a 4-column grid
            0xFF, 0xFF, 0xFF, 0xFF, 1,
            0, 2,               // a torn record
        ];
        // Four columns by three rows, stored row after row, so a cell sits at row * columns +
        // column.
        var cells = new byte[4 * 3];
        // The result counts the records written, not those read: five are whole, but three point
        // outside the grid.
        Assert.Equal(2, RainGridRecords.Decode(body, 4, 3, cells));
        Assert.Equal(6, cells[1 * 4 + 2]);
        Assert.Equal(255, cells[0]);
        // Only the two valid cells changed; a bad column must not spill over into the next row.
        Assert.Equal(2, cells.Count(c => c != 0));
        // A grid without columns takes no records and is not an error.
        Assert.Equal(0, RainGridRecords.Decode(body, 0, 3, cells));
        // Four by four needs 16 cells and the buffer has 12, so a buffer that is too small is
        // refused with an exception.
        Assert.Throws<ArgumentException>(() => RainGridRecords.Decode(body, 4, 4, cells));
    }
}
