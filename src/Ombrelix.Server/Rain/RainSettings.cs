using Ombrelix.Server.Rain.Sources;

namespace Ombrelix.Server.Rain;

/// <summary>The "Rain" settings section.</summary>
public sealed class RainSettings
{
    /// <summary>Cell height of a SAME grid, degrees of latitude (about 280 m).</summary>
    public double LatMeshDegrees { get; set; } = 0.0025;

    /// <summary>Cell width of a SAME grid, degrees of longitude (about 270 m at 35° N).</summary>
    public double LonMeshDegrees { get; set; } = 0.003;

    public int ObservationWindowMinutes { get; set; } = 60;

    public int ForecastMinutes { get; set; } = 30;

    public static readonly IReadOnlyList<double> DefaultLevelThresholds = [1, 5, 10, 20, 30, 50];

    /// <summary>
    /// Lower bounds in mm/h of levels 1 to 6; null means <see cref="DefaultLevelThresholds"/>. (No initial value here:
    /// the settings binder appends to an existing array instead of replacing it.)
    /// </summary>
    public double[]? LevelThresholdsMmPerHour { get; set; }

    public IReadOnlyList<double> LevelThresholds => LevelThresholdsMmPerHour ?? DefaultLevelThresholds;

    /// <summary>Memory for encoded grids kept between requests, counted by their bytes (a server run as its own process).</summary>
    public int GridCacheMegabytes { get; set; } = 640;

    /// <summary>The same for a server embedded in the desktop app, which holds its own copy of what it shows.</summary>
    public int EmbeddedGridCacheMegabytes { get; set; } = 96;

    public int GridCacheMegabytesFor(bool embedded) => embedded ? EmbeddedGridCacheMegabytes : GridCacheMegabytes;

    /// <summary>Where the rain of clusters whose radars name no source comes from: Synthetic, Files or Replay.</summary>
    public string Source { get; set; } = nameof(RainSourceKind.Synthetic);

    /// <summary>The watch folder of the Files source (relative: inside the data folder); empty for "inbox" there.</summary>
    public string Inbox { get; set; } = "";

    /// <summary>The folder under which replayed events' folders lie (relative: to the server's binary); empty for its assets/radar.</summary>
    public string Recordings { get; set; } = "";

    /// <summary>Whether the recorded events of the "ReplayRadars" list join the catalogue (the desktop app's built-in server shows them).</summary>
    public bool ShowReplays { get; set; }

    /// <summary>Larger files in the watch folder are refused unread.</summary>
    public int MaxFileMegabytes { get; set; } = 256;

    /// <summary>How long the Files source keeps the point archive of its observations (the rainfall series reads 72 hours).</summary>
    public int ArchiveHours { get; set; } = 73;

    public RainSourceKind DefaultSource =>
        Enum.TryParse<RainSourceKind>(Source, ignoreCase: true, out var kind) && Enum.IsDefined(kind)
            ? kind
            : throw new InvalidOperationException($"Rain:Source \"{Source}\" is not Synthetic, Files or Replay.");

    public void Validate()
    {
        _ = DefaultSource;
        if (GridCacheMegabytes < 1 || EmbeddedGridCacheMegabytes < 1)
            throw new InvalidOperationException("Rain:GridCacheMegabytes and Rain:EmbeddedGridCacheMegabytes must be positive.");
        if (MaxFileMegabytes < 1 || ArchiveHours < 1)
            throw new InvalidOperationException("Rain:MaxFileMegabytes and Rain:ArchiveHours must be positive.");
        if (LatMeshDegrees is <= 0.0001 or > 0.1 || LonMeshDegrees is <= 0.0001 or > 0.1)
            throw new InvalidOperationException("Rain mesh sizes must lie between 0.0001 and 0.1 degrees.");
        if (ObservationWindowMinutes < 1 || ForecastMinutes < 0)
            throw new InvalidOperationException("Rain:ObservationWindowMinutes must be positive and Rain:ForecastMinutes not negative.");
        if (LevelThresholds.Count != RainLevels.Count
            || LevelThresholds.Zip(LevelThresholds.Skip(1)).Any(p => p.First >= p.Second)
            || LevelThresholds[0] <= 0)
            throw new InvalidOperationException("Rain:LevelThresholdsMmPerHour needs six increasing positive values.");
    }
}
