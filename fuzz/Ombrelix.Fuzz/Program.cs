using System.Text;
using Core;
using Map.Ombrelix;
using Net;
using Ombrelix.Maps;
using SharpFuzz;
using Web.Overlay;

namespace Ombrelix.Fuzz;

/// <summary>
/// Fuzz targets, one per reader of what comes from outside the app. A target hands the input to the reader the
/// way the app does; the reader's documented refusal is the expected outcome, anything else that escapes (or a
/// crash, a hang, running out of memory) is a finding. <c>fuzz/run.sh</c> runs them under AFL++.
/// </summary>
public static class Program
{
    private static readonly Uri PageAddress = new("http://127.0.0.1:5080/account/login?lang=en");

    public static readonly IReadOnlyDictionary<string, Action<byte[]>> Targets = new Dictionary<string, Action<byte[]>>
    {
        // Map tiles from the tile server, the disk cache or an MBTiles file: the check, then the decoder.
        ["tile"] = data => TileImageDecoder.Decode(data, out _),

        // Reverse-geocoding replies, read as the labels and the place lookup read them.
        ["geocoding"] = data =>
        {
            var reply = new ProcessingNameLocationXmlResponse(Text(data));
            _ = (reply.GetRoute(), reply.GetPremise(), reply.GetSubLocality(), reply.GetLocality(), reply.GetAdministrativeAreaLevel1(),
                reply.GetAdministrativeAreaLevel2(), reply.GetLatitude(), reply.GetLongitude(), reply.GetFormattedAddress());
        },

        // Login and information pages shown in the web-view card.
        ["page"] = data =>
        {
            WebPage page;
            try { page = PageParser.Parse(Text(data), PageAddress, 200); }
            catch (PageFormatException) { return; }
            foreach (var form in page.Forms) _ = form.Encode(null);
        },

        // JSON replies of the web API: the envelope, the version check and the radar list of the search.
        ["replies"] = data =>
        {
            var text = Text(data);
            ResponseMessage.TryParse(text, out _);
            JsonHelper.TryFromJson<Core.Startup.VersionResponse>(text, out _);
            _ = MapController.ReadRadarList(text);
        },

        // Region replies of the rain API: read and checked, then kept in the model and turned into the common
        // timeline as an update does.
        ["region"] = data =>
        {
            if (Cloud.Request.RegionDataRequests.Read(Text(data), out _) is not { } reply) return;
            var clusters = new Cloud.Model.ClusterData(new Cloud.Model.FixedRainLayout(isPC: true));
            clusters.Init("c", Cloud.Model.RainDataStatus.NOTFOUND, reply.referenceDateTime ?? "", reply.dateTimes);
            _ = clusters.GetRain("c")!.DatetimeNeedUpdate();
            _ = Cloud.WeatherController.CommonTimeline(clusters.GetLatestObservationTime());
            if (reply.mapInfo is { } m) _ = (m.Columns, m.Rows, m.MaxRecordBytes);
        },

        // Rain grids and screening masks: records decoded into a grid whose size the first four bytes give, as
        // the planes decode them; a body beyond what the geometry can mean is refused before it is read.
        ["grid"] = data => Grid(data, mask: false),
        ["mask"] = data => Grid(data, mask: true),

        // The registered-points list of the web API (the places list and the map's pins), and each point's pin payload.
        ["points"] = data =>
        {
            if (Map.Registration.Model.RegisteredPointListResult.Read(Text(data))?.result?.pointList is not { } points) return;
            foreach (var point in points) _ = Map.Registration.Model.RegisteredPoint.FromPayload(point.ToJson());
        },

        // Rainfall series of a place, read and laid out as both graph modes lay them out.
        ["rainfall"] = data =>
        {
            if (Detail.Model.RainFall.Read(Text(data))?.result is not { } series) return;
            var now = new DateTime(2026, 6, 1, 12, 34, 0, DateTimeKind.Utc);
            static (string, string) Local(DateTime t) => (t.ToString("MM/dd", System.Globalization.CultureInfo.InvariantCulture), t.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture));
            _ = Detail.Graph.GraphSeries.Build(series.rainfall10min, tenMinutes: true, now, Local);
            _ = Detail.Graph.GraphSeries.Build(series.rainfall1hour, tenMinutes: false, now, Local);
        },

        // A place's alert e-mail list.
        ["mails"] = data => _ = Alerts.Model.GetEmail.Read(Text(data)),

        // The user's radar list, which places the radars and may replace the stored radar.
        ["radarlist"] = data => _ = Map.Radar.Model.RadarList.Read(Text(data)),

        // The user-data file: a damaged one is refused with UserDataFormatException and nothing else.
        ["userdata"] = data =>
        {
            try { UserDataCodec.Decode(new MemoryStream(data, writable: false)); }
            catch (UserDataFormatException) { }
        },
    };

    private static string Text(byte[] data) => Encoding.UTF8.GetString(data);

    /// <summary>Bytes 0–3 give the grid's columns and rows (1 to 1024 each); the rest is the body.</summary>
    private static void Grid(byte[] data, bool mask)
    {
        if (data.Length < 4) return;
        var columns = 1 + (data[0] | data[1] << 8) % 1024;
        var rows = 1 + (data[2] | data[3] << 8) % 1024;
        var body = data.AsSpan(4);
        if (body.Length > Net.ReplyLimits.GridBytes(columns, rows)) return;
        var cells = new byte[columns * rows];
        if (!mask)
        {
            Cloud.Model.RainGridRecords.Decode(body, columns, rows, cells);
            return;
        }
        for (var i = 0; i < Cloud.Model.RainGridRecords.RecordCount(body); i++)
        {
            var (y, x, level) = Cloud.Model.RainGridRecords.Read(body, i);
            if (level == Cloud.View.ScreeningView.SCREENING && x < columns && y < rows) cells[y * columns + x] = 1;
        }
    }

    /// <summary>
    /// <c>TARGET</c> runs under AFL++ (input on the fuzzer's shared memory);
    /// <c>TARGET FILE...</c> runs the files once each, to replay findings; <c>--list</c> names the targets; <c>--seeds DIR</c> writes a starting corpus per target.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args is ["--seeds", var folder]) return Seeds.Write(folder);
        if (args.Length == 0 || args[0] == "--list")
        {
            Console.WriteLine(string.Join('\n', Targets.Keys));
            return args.Length == 0 ? 2 : 0;
        }
        if (!Targets.TryGetValue(args[0], out var target))
        {
            Console.Error.WriteLine($"Unknown target {args[0]}; targets: {string.Join(", ", Targets.Keys)}");
            return 2;
        }
        if (args.Length > 1)
        {
            foreach (var file in args.Skip(1)) target(File.ReadAllBytes(file));
            return 0;
        }
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            target(copy.ToArray());
        });
        return 0;
    }
}
