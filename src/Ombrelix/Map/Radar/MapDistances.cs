using System.Numerics;
using Ombrelix.Maps;

namespace Map.Radar;

/// <summary>
/// Ground distances turned into world units by measuring on the map mesh, which is not uniformly scaled in metres.
/// </summary>
public static class MapDistances
{
    /// <summary>World length of <paramref name="metres"/> from a place along its north-east diagonal (the rings).</summary>
    public static float AlongDiagonal(TileMap map, double lat, double lon, double metres)
    {
        var (dLat, dLon) = GlobalCalculator.NorthEastOffset(lat, metres);
        return Vector3.Distance(map.GetWorldPosition(lon, lat), map.GetWorldPosition(lon + dLon, lat + dLat));
    }

    /// <summary>World length of <paramref name="metres"/> from a place due east (a radar's coverage).</summary>
    public static float DueEast(TileMap map, double lat, double lon, double metres)
    {
        var dLon = metres / GlobalCalculator.GetDistancePerLongitude(lat);
        return Vector3.Distance(map.GetWorldPosition(lon, lat), map.GetWorldPosition(lon + dLon, lat));
    }
}
