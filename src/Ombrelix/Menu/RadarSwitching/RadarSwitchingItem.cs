using Cloud.Model;
using Core;
using Display;

namespace Menu.RadarSwitching.Model;

/// <summary>One radar as the switching list shows it: its registry entries and whether it is the stored radar.</summary>
public sealed class RadarSwitchingItem
{
    public string RadarId { get; set; } = "";
    public string ClusterId { get; set; } = "";
    public string RadarName { get; set; } = "";

    /// <summary>Range in metres.</summary>
    public float Radius { get; set; }

    /// <summary>Latest observation, "yyyyMMddHHmmss" in UTC; empty before the first update.</summary>
    public string ObservationTime { get; set; } = "";

    public bool IsSelected { get; set; }
    public RainDataStatus Status { get; set; }

    public RadarSwitchingItem() { }

    public RadarSwitchingItem(bool isSelected, string radarId, string clusterId, string radarName, float radius, string observationTime, RainDataStatus status)
    {
        IsSelected = isSelected;
        RadarId = radarId;
        ClusterId = clusterId;
        RadarName = radarName;
        Radius = radius;
        ObservationTime = observationTime;
        Status = status;
    }
}

/// <summary>Builds the switching items from the radar registry, in the order of the radar list.</summary>
public static class RadarSwitchingFactory
{
    public static List<RadarSwitchingItem> Make()
    {
        var items = new List<RadarSwitchingItem>(PAWRMapInfo.RegionByPos.Count);
        foreach (var id in PAWRMapInfo.RegionByPos.Keys)
            items.Add(new RadarSwitchingItem(
                id == CurrentUserData.radarId,
                id,
                PAWRMapInfo.RegionByCluster.GetValueOrDefault(id, ""),
                PAWRMapInfo.RegionByName.GetValueOrDefault(id, ""),
                PAWRMapInfo.RegionByRadius.GetValueOrDefault(id),
                PAWRMapInfo.RegionByObservationTime.GetValueOrDefault(id, ""),
                PAWRMapInfo.RegionByRainStatus.GetValueOrDefault(id, RainDataStatus.NONE)));
        return items;
    }
}
