using Ombrelix.Server.Rain.Sources;

namespace Ombrelix.Server.Rain;

/// <remarks>
/// <see cref="Source"/> is where the cluster's rain comes from (null: the "Rain:Source" setting); <see cref="Recording"/> the
/// folder of a replayed event, <see cref="Identity"/> what the radar's files name it by ("NOD:nlhrw", "WMO:07083", "47937"),
/// <see cref="Agency"/> who published the files, for the line that says where the rain comes from.
/// </remarks>

public sealed record CatalogueRadar(
    string RadarId,
    string ClusterId,
    string RadarName,
    double Latitude,
    double Longitude,
    double RadiusMetres,
    int ObservationIntervalMinutes,
    RainSourceKind? Source = null,
    string? Recording = null,
    string? Identity = null,
    string? Agency = null)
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
