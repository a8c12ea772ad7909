/*
 * Builds the starting corpus for the app's fuzz targets: hand-written XML, HTML and JSON replies,
 * raw grid bytes, and images and user-data files made by helper encoders. Program.Main calls Write
 * on --seeds; it assembles every input in memory first, then saves them in one folder per target.
 * The inputs pair ordinary content with sparse cases such as empty lists, null fields and a grid
 * without a body, so that the fuzzer starts from both branches of several readers.
 */
using System.Text;
using Core;
using Ombrelix.Maps.Tests.Support;

namespace Ombrelix.Fuzz;

/// <summary>Small valid inputs for each target, made here so that no sample files need to be kept.</summary>
internal static class Seeds
{
    /// <summary>
    /// The keys must equal those of Program.Targets, since each names the folder to pass to the
    /// fuzzer for that target. A target added there needs an entry here to get a corpus. The
    /// returned 0 becomes the process's exit code.
    /// </summary>
    public static int Write(string folder)
    {
        // Raw string literals drop the indentation of their closing quotes, which keeps the XML
        // declaration at the very start of its document, where XML requires it. The status code
        // appears both as a number and as a string, so both forms are in the corpus. Grid and mask
        // inputs begin with the four size bytes that Program.Grid reads: 16, 0, 8, 0 gives 1 + 16
        // = 17 columns and 1 + 8 = 9 rows, while 4, 0, 4, 0 gives a 5 by 5 grid with an empty
        // body.
        var seeds = new Dictionary<string, byte[][]>
        {
            ["tile"] = [PngBytes.Valid(1, 1), PngBytes.Valid(8, 8, 8, 2, interlaced: true), PngBytes.Valid(5, 3, 2, 3), PngBytes.Valid(4, 4, 16, 0)],
            ["geocoding"] =
            [
                Utf8("""
                    <?xml version="1.0" encoding="UTF-8"?>
                    <GeocodeResponse><status>OK</status><result><formatted_address>1-1 Umeda, Osaka</formatted_address>
                    <address_component><long_name>Umeda</long_name><type>sublocality</type><type>political</type></address_component>
                    <geometry><location><lat>34.70</lat><lng>135.49</lng></location></geometry></result></GeocodeResponse>
                    """),
                Utf8("<GeocodeResponse><status>ZERO_RESULTS</status></GeocodeResponse>"),
            ],
            ["page"] =
            [
                Utf8("""
                    <html><head><title>Sign in</title></head><body><h1>Sign in</h1><p class="error">Wrong password</p>
                    <form method="post" action="/account/login?lang=en"><input type="hidden" name="t" value="x">
                    <label for="u">User name</label><input id="u" name="userName" required maxlength="32">
                    <label>Password <input type="password" name="password"></label><select name="s"><option>a</option></select>
                    <textarea name="m"></textarea><button type="submit" name="go" value="1">Sign in</button></form>
                    <p>See the <a href="/faq?lang=en">FAQ</a>.<br>Thanks</p><ul><li>One</li></ul></body></html>
                    """),
            ],
            ["replies"] =
            [
                Utf8("""{"statusCode":2001,"message":"","result":"ok"}"""),
                Utf8("""{"statusCode":"2001","message":"","result":{"Linux":{"AllowLastestVersion":1.0,"Language":[{"Lang":"EN","UpdateUrl":"http://x/DL","Text":"t"}]}}}"""),
                Utf8("""{"statusCode":2001,"message":"","result":[{"radarId":"r1","lat":34.7,"lon":135.5}]}"""),
            ],
            ["region"] =
            [
                Utf8("""{"referenceDateTime":"20260601123000","mapInfo":{"minLat":34.1,"minLon":134.9,"maxLat":35.3,"maxLon":136.1,"latMesh":0.0025,"lonMesh":0.003,"minAlt":0,"maxAlt":15000,"stepHeight":250},"dateTimes":["20260601122900","20260601123000","20260601123100"],"valueOnSlider":[0,0.5,1]}"""),
                Utf8("""{"referenceDateTime":"","mapInfo":null,"dateTimes":[]}"""),
            ],
            ["grid"] = [[16, 0, 8, 0, 0, 1, 0, 2, 3, 0, 7, 0, 15, 6], [4, 0, 4, 0]],
            ["mask"] = [[16, 0, 8, 0, 0, 1, 0, 2, 1, 0, 7, 0, 15, 1, 0, 0, 0, 0, 2]],
            ["points"] =
            [
                Utf8("""{"statusCode":"2001","message":"","result":{"pointList":[{"clusterId":"kansai","lat":34.7,"lon":135.5,"address":"Osaka","pointName":"Home","pointCode":"p1","isDelete":false}]}}"""),
                Utf8("""{"statusCode":"2002","message":"","result":{"pointList":[]}}"""),
            ],
            ["rainfall"] =
            [
                Utf8("""{"statusCode":2001,"message":"","result":{"rainfall10min":[{"observationTime":"2026-06-01T12:20:00Z","rainfall":"0.5","rainfallAmount":1.5},{"observationTime":"2026-06-01T12:30:00Z","rainfall":"","rainfallAmount":-1}],"rainfall1hour":[{"observationTime":"2026-06-01T12:00:00Z","rainfall":"2.0","rainfallAmount":2.0}]}}"""),
            ],
            ["mails"] = [Utf8("""{"statusCode":"2001","message":"","result":["a@example.org","b@example.org"]}""")],
            ["radarlist"] =
            [
                Utf8("""{"statusCode":2001,"message":"","result":[{"radarId":"r1","clusterId":"kansai","radarName":"Suita","address":"Osaka","lat":34.82,"lon":135.52,"radius":60000,"alt":50,"meshSize":250,"observationInterval":1}]}"""),
            ],
            ["userdata"] =
            [
                UserDataCodec.Encode(new UserData { token = "sealed", language = "English", timezoneId = 32, radarId = "r1", clusterId = "kansai" }),
                UserDataCodec.Encode(new UserData { token = null, language = "Japanese", timezoneId = 80, radarId = null, clusterId = null }),
            ],
        };
        // Nothing is written until all the inputs above have been built, so an encoder that throws
        // leaves the folder untouched.
        foreach (var (target, inputs) in seeds)
        {
            // Creates missing parent folders too and accepts an existing one. Files named seed-0,
            // seed-1 and so on are replaced, but others stay, so a seed removed from the list
            // remains on disk until deleted.
            var dir = Directory.CreateDirectory(Path.Combine(folder, target)).FullName;
            for (var i = 0; i < inputs.Length; i++) File.WriteAllBytes(Path.Combine(dir, $"seed-{i}"), inputs[i]);
        }
        return 0;
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so the text starts with its first visible character, and
    /// Program.Text decodes it back to the same string.
    /// </summary>
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
