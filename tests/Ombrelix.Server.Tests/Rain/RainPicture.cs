using Ombrelix.Server.Rain;
using SkiaSharp;

namespace Ombrelix.Server.Tests.Rain;

/// <summary>Paints grid records the way the client does (level colours, grey screening) so a grid can be looked at.</summary>
internal static class RainPicture
{
    public static readonly SKColor[] LevelColours =
    [
        new(160, 200, 255), new(40, 80, 255), new(240, 240, 0),
        new(255, 133, 27), new(255, 0, 0), new(160, 0, 160),
    ];

    public static readonly SKColor ScreenedColour = new(200, 200, 200);

    public static SKBitmap Paint(MapInfo mapInfo, byte[] rain, byte[] screening, byte[] coverage)
    {
        var bitmap = new SKBitmap(mapInfo.Columns, mapInfo.Rows);
        for (int i = 0; i < coverage.Length; i++)
            bitmap.SetPixel(i % mapInfo.Columns, mapInfo.Rows - 1 - i / mapInfo.Columns,
                coverage[i] == CoverageMap.Outside ? new SKColor(245, 245, 240) : SKColors.White);
        foreach (var (row, column, level) in GridRecords.Decode(screening))
            if (level == 1) bitmap.SetPixel(column, mapInfo.Rows - 1 - row, ScreenedColour);
        foreach (var (row, column, level) in GridRecords.Decode(rain))
            if (level is >= 1 and <= 6) bitmap.SetPixel(column, mapInfo.Rows - 1 - row, LevelColours[level - 1]);
        return bitmap;
    }

    /// <summary>Writes a PNG when OMBRELIX_LOOKS names a folder; looking is for people, tests only check the pixels.</summary>
    public static void SaveForLooking(SKBitmap bitmap, string name)
    {
        var folder = Environment.GetEnvironmentVariable("OMBRELIX_LOOKS");
        if (string.IsNullOrEmpty(folder))
            return;
        Directory.CreateDirectory(folder);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(folder, name), data.ToArray());
    }
}
