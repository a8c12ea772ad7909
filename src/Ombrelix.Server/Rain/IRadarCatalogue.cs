namespace Ombrelix.Server.Rain;

public sealed record CatalogueRadar(
    string RadarId,
    string ClusterId,
    string RadarName,
    double Latitude,
    double Longitude,
    double RadiusMetres,
    int ObservationIntervalMinutes)
{
    /// <summary>Whether the place lies within the radar's range (great-circle distance).</summary>
    public bool Covers(double latitude, double longitude)
        => Geocoding.Gazetteer.DistanceKm(Latitude, Longitude, latitude, longitude) * 1000 <= RadiusMetres;
}

/// <summary>The radars the operator runs, from settings ("Radars" section).</summary>
public interface IRadarCatalogue
{
    IReadOnlyList<CatalogueRadar> Radars { get; }
    CatalogueRadar? Find(string radarId);
    IReadOnlyList<CatalogueRadar> InCluster(string clusterId);

    /// <summary>Every cluster identifier, in the order its first radar is listed.</summary>
    IReadOnlyList<string> ClusterIds { get; }
}
