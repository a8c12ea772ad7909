using Cloud.Model;

namespace Cloud;

/// <summary>
/// What the weather controller hands to the rain area manager: grids, masks and statuses per cluster, and the
/// radars whose data is missing. Grid and mask payloads are the 5-byte records as received.
/// </summary>
public interface IRainAreaManager
{
    void SetRainArea(string clusterID, MapInfo? mapInfo, RainDataStatus rainDataStatus, byte[]? rainData);

    void SetSreeningArea(string clusterID, MapInfo? mapInfo, byte[]? screeningData);

    void ChangeRainStatus(string clusterID, RainDataStatus rainDataStatus);

    void ChangeScreeningStatus(string clusterID, RainDataStatus rainDataStatus);

    void ChangeMessageGrayOut(string clusterID, RainDataStatus rainDataStatus);

    void UpdateErrorRegions(RegionData regionData);

    void UpdateErrorRainDatetimes(List<string>? clusterError);

    void DrawRadarRadiusError();
}
