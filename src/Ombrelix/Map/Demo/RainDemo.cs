using Cloud;
using Cloud.Model;
using Ombrelix.Engine;

namespace Map.Demo;

/// <summary>
/// A known rain grid for looking at the rain planes: 8 × 6 coarse cells near the first demo radar, the outer
/// ring of cells at level 5, one cell of each level 1 to 6 along the second row, and one screened cell.
/// </summary>
public static class RainDemo
{
    public const string Cluster = "demo";

    public static readonly MapInfo Grid = new()
    {
        minLon = 135.47f, maxLon = 135.47f + 8 * 0.01f, lonMesh = 0.01f,
        minLat = 34.80f, maxLat = 34.80f + 6 * 0.008f, latMesh = 0.008f,
    };

    /// <summary>(row, column, level) of every rain record.</summary>
    public static IReadOnlyList<(int row, int column, int level)> Rain { get; } = BuildRain();

    /// <summary>(row, column) of the screened cell, which has no rain.</summary>
    public static readonly (int row, int column) Screened = (3, 3);

    private static List<(int, int, int)> BuildRain()
    {
        var list = new List<(int, int, int)>();
        for (var x = 0; x < 8; x++) { list.Add((0, x, 5)); list.Add((5, x, 5)); }
        for (var y = 1; y < 5; y++) { list.Add((y, 0, 5)); list.Add((y, 7, 5)); }
        for (var level = 1; level <= 6; level++) list.Add((1, level, level));
        return list;
    }

    public static byte[] Encode(IEnumerable<(int row, int column, int level)> records)
    {
        var list = records.ToList();
        var bytes = new byte[list.Count * 5];
        for (var i = 0; i < list.Count; i++)
        {
            var (y, x, p) = list[i];
            bytes[5 * i] = (byte)(y >> 8); bytes[5 * i + 1] = (byte)y;
            bytes[5 * i + 2] = (byte)(x >> 8); bytes[5 * i + 3] = (byte)x;
            bytes[5 * i + 4] = (byte)p;
        }
        return bytes;
    }

    /// <summary>
    /// Opens the screen's slider on 91 minutes around the clock's last whole minute (60 observed, 30 forecast) and
    /// draws the demo grid for each selected time, shifted one cell east every ten minutes.
    /// </summary>
    public static void DriveSlider(Display.SliderController slider, CloudScript clouds)
    {
        var now = Time.UtcNow;
        var reference = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, 0, DateTimeKind.Utc);
        var times = Enumerable.Range(-60, 91).Select(m => reference.AddMinutes(m).ToString("yyyyMMddHHmmss")).ToArray();
        slider.UpdateWeather = t =>
        {
            var shift = (Array.IndexOf(times, t) - 60) / 10;
            clouds.SetRainArea(Cluster, Grid, RainDataStatus.SUCCESS, Encode(Rain.Select(r => (r.row, r.column + shift, r.level)).Where(r => r.Item2 is >= 0 and < 8)));
        };
        slider.Reset();
        slider.Init(times[60], times);
    }

    /// <summary>Draws the grid and its mask through a rain area manager made under <paramref name="parent"/>.</summary>
    public static CloudScript Draw(Transform? parent = null)
    {
        var clouds = new GameObject("Clouds", parent).AddComponent<CloudScript>();
        clouds.SetSreeningArea(Cluster, Grid, Encode([(Screened.row, Screened.column, 1)]));
        clouds.SetRainArea(Cluster, Grid, RainDataStatus.SUCCESS, Encode(Rain));
        return clouds;
    }
}
