using Cloud.Model;

namespace Cloud;

/// <summary>
/// What the weather controller hands to the rain area manager: grids, masks and statuses per cluster, and the
/// radars whose data is missing. Grid and mask payloads are the 5-byte records as received.
/// </summary>
public interface IRainAreaManager
{
    void SetRainArea(string clusterID, MapInfo? mapInfo, RainDataStatus rainDataStatus, byte[]? rainData);

    /// <summary>Draws the grid of a known time; a grid decoded ahead for exactly that time and payload may be used.</summary>
    void SetRainArea(string clusterID, MapInfo? mapInfo, RainDataStatus rainDataStatus, byte[]? rainData, string datetime)
        => SetRainArea(clusterID, mapInfo, rainDataStatus, rainData);

    /// <summary>The grid that will likely be drawn next for a cluster; a manager may decode it ahead.</summary>
    void PrepareRainArea(string clusterID, MapInfo? mapInfo, byte[]? rainData, string datetime) { }

    void SetSreeningArea(string clusterID, MapInfo? mapInfo, byte[]? screeningData);

    void ChangeRainStatus(string clusterID, RainDataStatus rainDataStatus);

    void ChangeScreeningStatus(string clusterID, RainDataStatus rainDataStatus);

    void ChangeMessageGrayOut(string clusterID, RainDataStatus rainDataStatus);

    void UpdateErrorRegions(RegionData regionData);

    void UpdateErrorRainDatetimes(List<string>? clusterError);

    void DrawRadarRadiusError();
}
