/*
 * Feeds hand-built JSON to the readers of region, radar, rainfall, e-mail and point replies and
 * checks what comes back. Small helpers write the replies, so a test can step a count or a grid
 * size just past its limit. Two outcomes are kept apart throughout: a reply that breaks a limit is
 * refused whole, as null, while a single unusable entry or an odd optional part is dropped and the
 * rest is kept. The region reader also gives a reason for a refusal. No server is involved; only
 * the rain source texts need a runtime.
 */
using Ombrelix.Engine;
using Alerts.Model;
using Cloud.Model;
using Cloud.Request;
using Detail.Model;
using Map.Radar.Model;
using Map.Registration.Model;
using Net;

namespace Ombrelix.Client.Tests.Cloud;

/// <summary>The readers of the rain and web API replies: what they take, and what they refuse with a reason.</summary>
public sealed class ReplyReadersTests
{
    /// <summary>
    /// The mapInfo argument goes in as raw JSON, without quotes, so the default text becomes a JSON
    /// null and means a reply without geometry.
    /// </summary>
    private static string Region(string reference, IEnumerable<string> times, string mapInfo = "null")
        => $"{{\"referenceDateTime\":\"{reference}\",\"mapInfo\":{mapInfo},\"dateTimes\":[{string.Join(",", times.Select(t => "\"" + t + "\""))}]}}";

    /// <summary>
    /// The number of rows follows from cells, since maxLat lies cells meshes above minLat. The
    /// width stays at 10 meshes, so only the latitude side can pass the limit.
    /// </summary>
    private static string Geometry(double minLat, double mesh, int cells)
        => $"{{\"minLat\":{minLat},\"minLon\":135.0,\"maxLat\":{minLat + cells * mesh},\"maxLon\":{135.0 + 10 * mesh},\"latMesh\":{mesh},\"lonMesh\":{mesh}}}";

    /// <summary>
    /// Gives n times one minute apart from midnight UTC. 1440 of them fill exactly one day, and
    /// 1441 is the first count refused.
    /// </summary>
    private static IEnumerable<string> Minutes(int n)
        => Enumerable.Range(0, n).Select(i => RainTime.Format(new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i)));

    [Theory]
    [InlineData("20260601120000", 91, null, null)]
    [InlineData("20260601120000", 1440, null, null)]
    [InlineData("20260601120000", 1441, null, "more than the 1440")]
    // The timeline adds half an hour and a zone up to 14 h: the calendar's last and first days are refused.
    [InlineData("99991231233000", 0, null, "outside the years")]
    [InlineData("99991229000000", 0, null, null)]
    [InlineData("00010101000000", 0, null, "outside the years")]
    // 4096 cells exactly (a binary mesh) are drawn; 4096 decimal cells of 0.001 degree are 4097 in single
    // precision, and an 8192-cell grid is past what is drawn: both are refused with the reply, not drawn as nothing.
    [InlineData("20260601120000", 0, "0.0009765625:4096", null)]
    [InlineData("20260601120000", 0, "0.001:4096", "4097 cells")]
    [InlineData("20260601120000", 0, "0.0009765625:8192", "8192 cells")]
    public void Region_replies_are_taken_only_when_every_time_and_the_geometry_can_be_used(string reference, int times, string? geometry, string? problem)
    {
        // The geometry text is mesh:cells, so 0.0009765625:4096 spans 4 degrees, from 35 to 39.
        var mapInfo = geometry is null ? "null" : Geometry(35.0, double.Parse(geometry.Split(':')[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(geometry.Split(':')[1]));
        var reply = RegionDataRequests.Read(Region(reference, Minutes(times), mapInfo), out var why);

        if (problem is null)
        {
            Assert.Null(why);
            Assert.NotNull(reply);
            // An accepted geometry also fixes the largest grid record, at 5 bytes a cell: 10
            // columns by 4096 rows give 204,800.
            if (reply!.mapInfo is { } m) Assert.Equal(m.Columns * (long)m.Rows * 5, m.MaxRecordBytes);
        }
        else
        {
            Assert.Null(reply);
            Assert.Contains(problem, why);
        }
    }

    /// <summary>
    /// Only synthetic and replay give a line; live and unknown kinds give an empty one, even with a
    /// label. In Japanese the leading word of a replay label is replaced and the rest kept, and a
    /// null label leaves the bare word.
    /// </summary>
    [Theory]
    // kind, label as sent (JSON), English line, Japanese line
    [InlineData("synthetic", "\"Simulated rain\"", "Simulated rain", "シミュレーションの雨")]
    [InlineData("replay", "\"Replay: 2010-08-26 (KNMI)\"", "Replay: 2010-08-26 (KNMI)", "再生: 2010-08-26 (KNMI)")]
    // Control and direction characters of the outside label are dropped, not shown.
    [InlineData("replay", "\"Replay: 2023-04-20\\u0000\\n (M\\u202Eet\\u00e9o)\\u001b[2J\"", "Replay: 2023-04-20 (Metéo)[2J", "再生: 2023-04-20 (Metéo)[2J")]
    [InlineData("replay", "null", "Replay", "再生")]
    [InlineData("live", "null", "", "")]
    [InlineData("live", "\"Live\"", "", "")]
    [InlineData("satellite", "\"Something new\"", "", "")]
    public void The_rain_source_of_a_region_reply_gives_the_line_beside_the_data_s_age(string kind, string label, string english, string japanese)
    {
        // The range cuts off the closing brace of the finished reply, so that rainSource can be
        // added as a last property before the object is closed again.
        var text = Region("20240601120000", ["20240601120000"])[..^1] + $",\"rainSource\":{{\"kind\":\"{kind}\",\"label\":{label}}}}}";
        var source = RegionDataRequests.Read(text, out var why)!.Source();
        Assert.Null(why);
        // The texts come from the localisation table of the runtime's session.
        EngineRuntime.Create(new Microsoft.Extensions.Time.Testing.FakeTimeProvider());
        Assert.Equal(english, global::Display.SliderController.RainSourceText(source, "English"));
        Assert.Equal(japanese, global::Display.SliderController.RainSourceText(source, "Japanese"));
    }

    [Fact]
    public void A_region_reply_without_a_rain_source_or_with_an_odd_one_is_still_read()
    {
        Assert.Null(RegionDataRequests.Read(Region("20240601120000", ["20240601120000"]), out _)!.Source());
        foreach (var odd in new[] { "null", "{}", "{\"kind\":null}", "{\"kind\":\"replay\",\"label\":\"" + new string('x', 5000) + "\"}" })
        {
            var reply = RegionDataRequests.Read(Region("20240601120000", ["20240601120000"])[..^1] + ",\"rainSource\":" + odd + "}", out var why);
            Assert.Null(why);
            // Either no source or a label of exactly the maximum length passes, so the 5000
            // characters must be cut if that source is kept. The failure message shows only the
            // first 40 characters of the odd value.
            Assert.True(reply!.Source() is null or { label.Length: RainSourceInfo.MaxLabelLength }, odd[..Math.Min(odd.Length, 40)]);
        }
        // A label that is nothing but control characters is no label.
        Assert.Null(RainSourceInfo.Clean("\u0007\t\r\n "));
    }

    [Fact]
    public void A_grid_reply_is_bounded_by_its_geometry()
    {
        var m = new MapInfo { minLat = 34, maxLat = 34.5f, minLon = 135, maxLon = 135.25f, latMesh = 0.01f, lonMesh = 0.01f };
        // Half a degree at 0.01 gives 50 rows and a quarter gives 25 columns, so the bound is
        // 6,250 bytes. Without any geometry, the next line expects the bound of the largest grid,
        // 4096 by 4096.
        Assert.Equal(50L * 25 * 5, m.MaxRecordBytes);
        Assert.Equal(4096L * 4096 * 5, new MapInfo().MaxRecordBytes);
    }

    /// <summary>
    /// The extra text is placed straight after the generated radars, so it must bring its own
    /// leading comma.
    /// </summary>
    private static string Radars(int n, string extra = "")
        => "{\"statusCode\":2001,\"result\":[" + string.Join(",", Enumerable.Range(0, n).Select(i => $"{{\"radarId\":\"r{i}\",\"clusterId\":\"c\",\"lat\":34.5,\"lon\":135.5}}")) + extra + "]}";

    [Fact]
    public void A_radar_list_past_the_cap_is_refused_and_radars_off_the_globe_are_left_out()
    {
        Assert.Equal(1000, RadarList.Read(Radars(1000))!.result!.Length);
        Assert.Null(RadarList.Read(Radars(1001)));
        // Each added entry fails for a different reason: a latitude past 90, an empty id, a
        // latitude that is not a number, and a null entry. None of them may cost the good radar
        // r0.
        var kept = RadarList.Read(Radars(1, ",{\"radarId\":\"far\",\"lat\":91,\"lon\":0},{\"radarId\":\"\",\"lat\":0,\"lon\":0},{\"radarId\":\"nan\",\"lat\":\"NaN\",\"lon\":0},null"));
        Assert.Equal(["r0"], kept!.result!.Select(r => r.radarId));
        // A reply without a result is still read and has a null result, whereas text that is not
        // JSON gives no reply at all.
        Assert.Null(RadarList.Read("{\"statusCode\":2002}")!.result);
        Assert.Null(RadarList.Read("<html>busy</html>"));
    }

    [Fact]
    public void Lists_and_series_past_their_counts_are_refused()
    {
        static string Steps(int n) => "{\"statusCode\":2001,\"result\":{\"rainfall10min\":[" + string.Join(",", Enumerable.Repeat("{\"observationTime\":\"2026-06-01T00:00:00Z\",\"rainfall\":\"1\"}", n)) + "]}}";
        Assert.NotNull(RainFall.Read(Steps(ReplyLimits.MaxRainfallSteps)));
        Assert.Null(RainFall.Read(Steps(ReplyLimits.MaxRainfallSteps + 1)));

        // A blank address is added after the n real ones, so three kept out of four shows that it
        // is dropped. With one more than the maximum, the list is over the cap whether or not the
        // blank is counted. The point list below does the same with a null.
        static string Mails(int n) => "{\"statusCode\":\"2001\",\"result\":[" + string.Join(",", Enumerable.Repeat("\"a@example.org\"", n)) + ",\"\"]}";
        Assert.Equal(3, GetEmail.Read(Mails(3))!.result!.Count);
        Assert.Null(GetEmail.Read(Mails(ReplyLimits.MaxListEntries + 1)));

        static string Points(int n) => "{\"statusCode\":\"2001\",\"result\":{\"pointList\":[" + string.Join(",", Enumerable.Repeat("{\"pointCode\":\"p\"}", n)) + ",null]}}";
        Assert.Equal(2, RegisteredPointListResult.Read(Points(2))!.result!.pointList!.Count);
        Assert.Null(RegisteredPointListResult.Read(Points(ReplyLimits.MaxListEntries + 1)));
    }

    /// <summary>
    /// MediaProblem returns null when the type is acceptable. A +json suffix counts as JSON, a
    /// missing type is refused, and JSON is not taken where bytes were asked for.
    /// </summary>
    [Theory]
    [InlineData("application/json", "application/json", true)]
    [InlineData("application/problem+json", "application/json", true)]
    [InlineData("text/html", "application/json", false)]
    [InlineData("", "application/json", false)]
    [InlineData("application/octet-stream", "application/octet-stream", true)]
    [InlineData("text/html", "application/octet-stream", false)]
    [InlineData("application/json", "application/octet-stream", false)]
    public void A_reply_must_be_of_the_media_type_asked_for(string mediaType, string expected, bool taken)
        => Assert.Equal(taken, ReplyLimits.MediaProblem(mediaType, expected) is null);
}
