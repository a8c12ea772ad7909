namespace Ombrelix.Server.Rain;

public sealed record CatalogueRadar(
    string RadarId,
    string ClusterId,
    string RadarName,
    double Latitude,
    double Longitude,
    double RadiusMetres,
    int ObservationIntervalMinutes);

/// <summary>The radars the operator runs, from settings ("Radars" section).</summary>
public interface IRadarCatalogue
{
    IReadOnlyList<CatalogueRadar> Radars { get; }
    CatalogueRadar? Find(string radarId);
    IReadOnlyList<CatalogueRadar> InCluster(string clusterId);

    /// <summary>Every cluster identifier, in the order its first radar is listed.</summary>
    IReadOnlyList<string> ClusterIds { get; }
}
