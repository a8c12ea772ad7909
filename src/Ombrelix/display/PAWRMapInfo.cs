using Cloud;
using Cloud.Model;
using Map.Radar.Model;

namespace Display;

/// <summary>
/// The radar registry: every radar's position, cluster, name and range from the radar list, its cluster's
/// observation time and status after the last update, and the radar the map is looking at. Emptied at logout.
/// </summary>
public static class PAWRMapInfo
{
    private static Core.ClientSession.RadarRegistry R => Core.ClientSession.Current.Radars;

    public static OrderedDictionary<string, OmbrelixPos> RegionByPos => R.RegionByPos;

    public static Dictionary<string, string> RegionByCluster => R.RegionByCluster;

    public static Dictionary<string, string> RegionByName => R.RegionByName;

    public static Dictionary<string, float> RegionByRadius => R.RegionByRadius;

    public static Dictionary<string, string> RegionByObservationTime => R.RegionByObservationTime;

    public static Dictionary<string, RainDataStatus> RegionByRainStatus => R.RegionByRainStatus;

    /// <summary>The radar nearest to the map centre (desktop) or the user's radar (phone); empty when none.</summary>
    public static string CurrentRadarID
    {
        get => R.CurrentRadarID;
        set => R.CurrentRadarID = value ?? "";
    }

    public static bool HasCurrent => CurrentRadarID.Length > 0 && RegionByPos.ContainsKey(CurrentRadarID);

    /// <summary>The current radar's position; zero when it is not registered.</summary>
    public static OmbrelixPos CoordCurrentRadar => HasCurrent ? RegionByPos[CurrentRadarID] : OmbrelixPos.zero;

    public static float CurrentRegionLat => CoordCurrentRadar.latitude;

    public static float CurrentRegionLon => CoordCurrentRadar.longitude;

    public static float GetLatitudeByRadar(string? radarId)
        => radarId is not null && RegionByPos.TryGetValue(radarId, out var pos) ? pos.latitude : CurrentRegionLat;

    public static float GetLongitudeByRadar(string? radarId)
        => radarId is not null && RegionByPos.TryGetValue(radarId, out var pos) ? pos.longitude : CurrentRegionLon;

    /// <summary>
    /// The registered radar nearest to the coordinate in plain degrees, √(Δlat² + Δlon²); the first in map order on
    /// a tie; empty when no radar is registered.
    /// </summary>
    public static string GetClosestRegion(double lat, double lon)
    {
        var best = "";
        var bestDistance = double.PositiveInfinity;
        foreach (var (id, pos) in RegionByPos)
        {
            var dLat = lat - pos.latitude;
            var dLon = lon - pos.longitude;
            var d = Math.Sqrt(dLat * dLat + dLon * dLon);
            if (!(d < bestDistance)) continue;
            bestDistance = d;
            best = id;
        }
        return best;
    }

    public static string GetClosestRegion(OmbrelixPos coordinate) => GetClosestRegion(coordinate.latitude, coordinate.longitude);

    /// <summary>The cluster of the radar nearest to the coordinate, or null.</summary>
    public static string? GetClosestCluster(OmbrelixPos coordinate)
    {
        var id = GetClosestRegion(coordinate);
        return id.Length > 0 && RegionByCluster.TryGetValue(id, out var cluster) ? cluster : null;
    }

    /// <summary>The cluster of a radar, or null.</summary>
    public static string? GetCluster(string? radarId)
        => radarId is not null && RegionByCluster.TryGetValue(radarId, out var cluster) ? cluster : null;

    public static float[] GetRadarRadiusArray(string clusterID, RegionData? regions = null)
        => GetRadarItemArray(clusterID, regions).Select(r => (float)r.radius).ToArray();

    public static RadarItem[] GetRadarItemArray(string clusterID, RegionData? regions = null)
        => (regions ?? WeatherController.Instance?.RegionDatas)?.GetRadarsData(clusterID).ToArray() ?? [];

    /// <summary>After an update: every radar gets its cluster's observation time and region status.</summary>
    public static void GetRegionInfos(RegionData? regions, ClusterData? clusters)
    {
        if (regions is null) return;
        foreach (var (cluster, status) in regions.Regions)
        {
            var reference = clusters?.GetRain(cluster)?.ReferenceDateTime ?? "";
            foreach (var radar in regions.GetRadarsData(cluster))
            {
                if (radar.radarId is null) continue;
                RegionByObservationTime[radar.radarId] = reference;
                RegionByRainStatus[radar.radarId] = status;
            }
        }
    }

    public static void GetRegionInfos()
    {
        var weather = WeatherController.Instance;
        GetRegionInfos(weather?.RegionDatas, weather?.Clusters);
    }

    /// <summary>Takes the radars of a radar-list reply; an entry that exists is replaced.</summary>
    public static void Register(RadarItem radar)
    {
        if (string.IsNullOrEmpty(radar.radarId)) return;
        RegionByPos[radar.radarId] = new OmbrelixPos(radar.lat, radar.lon);
        RegionByCluster[radar.radarId] = radar.clusterId ?? "";
        RegionByName[radar.radarId] = radar.radarName ?? "";
        RegionByRadius[radar.radarId] = radar.radius;
    }

    public static void Clear()
    {
        RegionByPos.Clear();
        RegionByCluster.Clear();
        RegionByName.Clear();
        RegionByRadius.Clear();
        RegionByObservationTime.Clear();
        RegionByRainStatus.Clear();
        R.CurrentRadarID = "";
    }
}
