/*
 * Holds read-only values that OmbrelixRequest passes back whole to the byte continuation, while
 * the not-found and error continuations get just IsExistKey and TargetTime.
 */
namespace Map.Ombrelix;

/// <summary>Caller data that travels with a request to its continuation.</summary>
public sealed class RainDataParam
{
    public RainDataParam(bool isExistKey, string? targetTime)
    {
        IsExistKey = isExistKey;
        TargetTime = targetTime;
    }

    public RainDataParam(string? clusterID, string? radarID, bool isExistKey, string? targetTime)
        : this(isExistKey, targetTime)
    {
        ClusterID = clusterID;
        RadarID = radarID;
    }

    /// <summary>Screening-data requests.</summary>
    public RainDataParam(string? clusterID, bool isExistKey) : this(isExistKey, null) => ClusterID = clusterID;

    /// <summary>Rain-grid requests.</summary>
    public RainDataParam(string? clusterID, string? targetTime) : this(false, targetTime) => ClusterID = clusterID;

    public string? ClusterID { get; }

    /// <summary>
    /// Null unless the four-argument constructor supplied it.
    /// </summary>
    public string? RadarID { get; }

    /// <summary>
    /// False for rain-grid requests, whose constructor passes false; OmbrelixRequest also reports
    /// false when it has no parameter object.
    /// </summary>
    public bool IsExistKey { get; }

    /// <summary>A "yyyyMMddHHmmss" time.</summary>
    public string? TargetTime { get; }
}
