/*
 * Builds a starting corpus in memory and writes it out as one folder per fuzz target. Program.Main
 * calls it for --seeds and returns its result as the process exit code. The texts and encoded
 * records are shaped for the readers in Program.Targets, so a change to what a reader accepts may
 * need a matching seed here.
 */
using System.Text;
using Core;
using Ombrelix.Maps.Tests.Support;

namespace Ombrelix.Fuzz;

/// <summary>Small valid inputs for each target, made here so that no sample files need to be kept.</summary>
internal static class Seeds
{
    /// <summary>
    /// Returns 0 once the files are written; an I/O failure is not caught here and reaches the
    /// caller.
    /// </summary>
    public static int Write(string folder)
    {
        // Each key becomes a folder name and has to equal a key of Program.Targets; nothing checks
        // this, so rename both together.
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
            ["userdata"] =
            [
                UserDataCodec.Encode(new UserData { token = "sealed", language = "English", timezoneId = 32, radarId = "r1", clusterId = "kansai" }),
                UserDataCodec.Encode(new UserData { token = null, language = "Japanese", timezoneId = 80, radarId = null, clusterId = null }),
            ],
        };
        foreach (var (target, inputs) in seeds)
        {
            // Creates missing parent folders too, and accepts a folder that already exists.
            var dir = Directory.CreateDirectory(Path.Combine(folder, target)).FullName;
            // Names come from the position, for example geocoding/seed-0 and geocoding/seed-1. A
            // second run overwrites these names but leaves other files in the folder alone.
            for (var i = 0; i < inputs.Length; i++) File.WriteAllBytes(Path.Combine(dir, $"seed-{i}"), inputs[i]);
        }
        return 0;
    }

    /// <summary>
    /// Adds no byte order mark, so the XML seed begins directly with its declaration, which XML
    /// allows only at the very start. Program.Text decodes the same encoding.
    /// </summary>
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
