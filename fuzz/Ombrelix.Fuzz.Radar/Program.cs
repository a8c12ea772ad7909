using Ombrelix.Server.Rain.Radar;

namespace Ombrelix.Fuzz.Radar;

/// <summary>
/// Fuzz targets for the server's readers of weather-radar files. Each hands the bytes to its reader as the server
/// does; <see cref="RadarFileException"/> is the documented refusal, anything else that escapes (or a crash, a hang,
/// running out of memory) is a finding. <c>fuzz/run.sh</c> runs them under AFL++ like the app's targets.
/// </summary>
public static class Program
{
    public static readonly IReadOnlyDictionary<string, Action<byte[]>> Targets = new Dictionary<string, Action<byte[]>>
    {
        ["radar-odim-polar"] = data => Refused(() => OdimPolarReader.Read(data, "fuzz")),
        ["radar-cfradial"] = data => Refused(() => CfRadialReader.Read(data, "fuzz")),
        ["radar-odim-cartesian"] = data => Refused(() => OdimCartesianReader.Read(data, "fuzz")),
        ["radar-knmi"] = data => Refused(() => KnmiCompositeReader.Read(data, "fuzz")),
    };

    private static void Refused(Func<object> read)
    {
        try { read(); }
        catch (RadarFileException) { }
    }

    public static int Main(string[] args) => FuzzRunner.Run(args, Targets, Seeds.Write);
}
