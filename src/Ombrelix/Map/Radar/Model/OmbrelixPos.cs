using Ombrelix.Maps;

namespace Map.Radar.Model;

/// <summary>
/// A latitude/longitude pair; equal when closer than <see cref="kEpsilon"/>. Some users keep a world position
/// in it (x in <see cref="latitude"/>, z in <see cref="longitude"/>).
/// </summary>
public struct OmbrelixPos : IEquatable<OmbrelixPos>
{
    public const float kEpsilon = 0.001f;

    public float latitude;
    public float longitude;

    public OmbrelixPos(float lat, float lon)
    {
        latitude = lat;
        longitude = lon;
    }

    public static OmbrelixPos zero => new(0, 0);

    public readonly double magnitude => Math.Sqrt((double)latitude * latitude + (double)longitude * longitude);

    public static OmbrelixPos operator -(OmbrelixPos a, OmbrelixPos b) => new(a.latitude - b.latitude, a.longitude - b.longitude);

    public static bool operator ==(OmbrelixPos a, OmbrelixPos b)
    {
        var dLat = a.latitude - b.latitude;
        var dLon = a.longitude - b.longitude;
        return dLat * dLat + dLon * dLon < kEpsilon * kEpsilon;
    }

    public static bool operator !=(OmbrelixPos a, OmbrelixPos b) => !(a == b);

    /// <summary>Exact comparison of both components (unlike <c>==</c>).</summary>
    public readonly bool Equals(OmbrelixPos other) => latitude.Equals(other.latitude) && longitude.Equals(other.longitude);

    public override readonly bool Equals(object? obj) => obj is OmbrelixPos other && Equals(other);

    public override readonly int GetHashCode() => latitude.GetHashCode() ^ (longitude.GetHashCode() << 2);

    /// <summary>The map's world position of this coordinate, as (x in latitude, z in longitude).</summary>
    public readonly OmbrelixPos GetWorldPosition(TileMap map)
    {
        var w = map.GetWorldPosition(longitude, latitude);
        return new OmbrelixPos(w.X, w.Z);
    }

    public override readonly string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({latitude}, {longitude})");
}
