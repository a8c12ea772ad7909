using Map.Radar.Model;

namespace Map.Radar;

/// <summary>
/// The radar positions the map works with: the selected radar and every known radar's site, by radar id.
/// </summary>
public static class RadarSites
{
    public static string? CurrentRadarID { get; set; }

    public static Dictionary<string, OmbrelixPos> RegionByPos { get; } = new(StringComparer.Ordinal);

    public static bool HasCurrent => CurrentRadarID is not null && RegionByPos.ContainsKey(CurrentRadarID);

    public static float CurrentRegionLat => HasCurrent ? RegionByPos[CurrentRadarID!].latitude : 0f;

    public static float CurrentRegionLon => HasCurrent ? RegionByPos[CurrentRadarID!].longitude : 0f;

    /// <summary>The id of the radar nearest to a coordinate (ground distance), or null when none is known.</summary>
    public static string? GetClosestRegion(double lng, double lat)
    {
        string? best = null;
        var bestDistance = double.MaxValue;
        foreach (var (id, pos) in RegionByPos)
        {
            var d = GlobalCalculator.GetDistance(lat, lng, pos.latitude, pos.longitude);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = id;
        }
        return best;
    }

    public static void Clear()
    {
        CurrentRadarID = null;
        RegionByPos.Clear();
    }
}
