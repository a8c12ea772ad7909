using System.Text;
using Core;
using Map.Ombrelix;
using Net;
using Ombrelix.Maps;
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

        // The user-data file: a damaged one is refused with UserDataFormatException and nothing else.
        ["userdata"] = data =>
        {
            try { UserDataCodec.Decode(new MemoryStream(data, writable: false)); }
            catch (UserDataFormatException) { }
        },
    };

    private static string Text(byte[] data) => Encoding.UTF8.GetString(data);

    public static int Main(string[] args) => FuzzRunner.Run(args, Targets, Seeds.Write);
}
