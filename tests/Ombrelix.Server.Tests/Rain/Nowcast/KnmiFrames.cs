using System.Runtime.CompilerServices;
using PureHDF;

namespace Ombrelix.Server.Tests.Rain.Nowcast;

/// <summary>
/// The Dutch five-minute composite of 26 August 2010 in the repository's assets: 700 × 765 cells of 1 km, each
/// file's image1/image_data the rain of the five minutes before in hundredths of a millimetre, 65535 without data.
/// </summary>
internal static class KnmiFrames
{
    public const int Columns = 700, Rows = 765, MinutesBetween = 5;
    private const ushort NoData = 65535;

    public static string Folder { get; } = Path.Combine(RepositoryRoot(), "assets", "radar", "knmi-2010-08-26");

    /// <summary>The files in time order (their names carry the time).</summary>
    public static string[] Files() => Directory.GetFiles(Folder, "*.h5").Order(StringComparer.Ordinal).ToArray();

    /// <summary>One frame as mm/h, NaN without data.</summary>
    public static float[] Load(string path)
    {
        using var file = H5File.OpenRead(path);
        var values = file.Dataset("image1/image_data").Read<ushort[]>();
        if (values.Length != Columns * Rows)
            throw new InvalidDataException($"{path}: {values.Length} cells, expected {Columns}×{Rows}.");
        var rain = new float[values.Length];
        for (int i = 0; i < values.Length; i++)
            rain[i] = values[i] == NoData ? float.NaN : values[i] * 0.01f * (60f / MinutesBetween);
        return rain;
    }

    private static string RepositoryRoot([CallerFilePath] string source = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(source)! })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Ombrelix.slnx")))
                    return dir.FullName;
        throw new DirectoryNotFoundException($"No repository root (Ombrelix.slnx) above {AppContext.BaseDirectory} or {source}.");
    }
}
