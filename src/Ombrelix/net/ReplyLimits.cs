using Ombrelix.Engine;

namespace Net;

/// <summary>
/// What a reply of each kind may be, from what it can mean: a JSON reply a few megabytes, a grid or mask at most
/// one 5-byte record per cell of its geometry, the lists to counts that make sense. A reply past a limit is a
/// failed call like a server error (logged, the retry popup offered). docs/ARCHITECTURE.md lists them.
/// </summary>
public static class ReplyLimits
{
    /// <summary>Seconds every server call waits for its whole reply.</summary>
    public const int TimeoutSeconds = 15;

    /// <summary>Any JSON reply of the web or rain API.</summary>
    public const long JsonBytes = 4L * 1024 * 1024;

    /// <summary>Radars in one radar list.</summary>
    public const int MaxRadars = 1000;

    /// <summary>Times in one region reply (a day of one-minute steps).</summary>
    public const int MaxTimesPerRegion = 1440;

    /// <summary>Steps of one rainfall series: 72 h of 10-minute steps, and a day's slack.</summary>
    public const int MaxRainfallSteps = 72 * 6 + 144;

    /// <summary>Registered places, or e-mail recipients, in one list.</summary>
    public const int MaxListEntries = 10_000;

    /// <summary>Grid payload the rain model holds at most over all clusters and times; a grid beyond it is refused.</summary>
    public const long MaxRainModelBytes = 512L * 1024 * 1024;

    /// <summary>Cells a grid may have along either side: the largest plane texture drawn.</summary>
    public const int MaxGridSide = 4096;

    public const string JsonMediaType = "application/json";
    public const string BinaryMediaType = "application/octet-stream";

    /// <summary>The largest grid or mask body of a geometry; without a usable one, that of the largest grid drawn.</summary>
    public static long GridBytes(int columns, int rows)
        => columns is > 0 and <= MaxGridSide && rows is > 0 and <= MaxGridSide
            ? (long)columns * rows * Cloud.Model.RainGridRecords.RainSpotByteSize
            : (long)MaxGridSide * MaxGridSide * Cloud.Model.RainGridRecords.RainSpotByteSize;

    /// <summary>Whether a media type (without parameters) is JSON: application/json, text/json or a +json type.</summary>
    public static bool IsJson(string mediaType)
        => mediaType is JsonMediaType or "text/json" || (mediaType.StartsWith("application/", StringComparison.Ordinal) && mediaType.EndsWith("+json", StringComparison.Ordinal));

    /// <summary>
    /// Why a completed reply is not of the expected media type, or null when it is. A JSON reply must say JSON;
    /// a binary one application/octet-stream (an HTML error page sent with status 200 is no grid).
    /// </summary>
    public static string? MediaProblem(string mediaType, string expected)
    {
        if (expected == JsonMediaType ? IsJson(mediaType) : mediaType == expected) return null;
        return $"content type '{(mediaType.Length == 0 ? "none" : mediaType)}' where {expected} was expected";
    }
}

/// <summary>The one log line of a failed server call: kind, method and address, status and reason. The cookie is never in it.</summary>
public static class RequestFailureLog
{
    public static void Write(string kind, HttpExchange done)
    {
        var status = done.ResponseCode > 0 ? done.ResponseCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";
        var reason = done.Error.Length > 0 ? done.Error : "failed";
        var line = $"{kind} request failed: {done.Method} {done.Url} status {status}: {reason}";
        // A missing grid or time is normal (not observed yet); other failures are worth a warning.
        if (done.ResponseCode == 404) Log.Info(line);
        else Log.Warning(line);
    }
}
