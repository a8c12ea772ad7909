/*
 * Serves a fixed list of radars, looked up by radar or by cluster identifier. FromConfiguration
 * turns the settings into one list and hands it to the constructor, which checks each radar,
 * builds both lookups and then checks each cluster. A bad setting therefore throws while the
 * catalogue is being built, before a caller can query it.
 */
using Ombrelix.Server.Rain.Sources;

namespace Ombrelix.Server.Rain;

/// <summary>Radars from the "Radars" settings section, or <see cref="DefaultRadars"/> when it lists none.</summary>
public sealed class ConfiguredRadarCatalogue : IRadarCatalogue
{
    private readonly Dictionary<string, CatalogueRadar> _byId;
    private readonly Dictionary<string, IReadOnlyList<CatalogueRadar>> _byCluster;

    public ConfiguredRadarCatalogue(IReadOnlyList<CatalogueRadar> radars)
    {
        // Runs before the lookups are built, so a missing identifier gives the message in Validate
        // rather than a null-key failure from the dictionary.
        foreach (var radar in radars)
            Validate(radar);
        Radars = radars;
        // Throws ArgumentException when two radars share a RadarId. Ordinal comparison makes
        // "suita" and "Suita" different radars.
        _byId = radars.ToDictionary(r => r.RadarId, StringComparer.Ordinal);
        _byCluster = radars.GroupBy(r => r.ClusterId, StringComparer.Ordinal)
                           .ToDictionary(g => g.Key, g => (IReadOnlyList<CatalogueRadar>)g.ToArray(), StringComparer.Ordinal);
        ClusterIds = _byCluster.Keys.ToArray();
        // An unset Source counts as a value of its own, so a cluster with one radar at null and
        // another at Files is refused.
        foreach (var (cluster, members) in _byCluster)
            if (members.Select(r => r.Source).Distinct().Count() > 1)
                throw new InvalidOperationException($"The radars of cluster {cluster} name different rain sources; a cluster has one.");
    }

    /// <summary>The "Radars" list (or the defaults), then the recorded events of "ReplayRadars" when "Rain:ShowReplays" is true.</summary>
    public static ConfiguredRadarCatalogue FromConfiguration(IConfiguration configuration)
    {
        var settings = configuration.GetSection("Radars").Get<RadarSetting[]>() ?? [];
        var radars = settings.Length == 0 ? DefaultRadars.All : settings.Select(s => s.ToRadar()).ToArray();
        // Replays join the same list, so their identifiers must differ from those already in it,
        // and a replay put in an existing cluster must share its source.
        if (configuration.GetValue<bool>("Rain:ShowReplays"))
            radars = [.. radars, .. (configuration.GetSection("ReplayRadars").Get<RadarSetting[]>() ?? []).Select(s => s.ToRadar())];
        return new ConfiguredRadarCatalogue(radars);
    }

    public IReadOnlyList<CatalogueRadar> Radars { get; }

    /// <summary>Every cluster identifier, in the order its first radar is listed.</summary>
    public IReadOnlyList<string> ClusterIds { get; }

    public CatalogueRadar? Find(string radarId) => _byId.GetValueOrDefault(radarId);

    /// <summary>
    /// An unknown cluster gives an empty list, whereas Find gives null for an unknown radar.
    /// </summary>
    public IReadOnlyList<CatalogueRadar> InCluster(string clusterId) => _byCluster.GetValueOrDefault(clusterId) ?? [];

    private static void Validate(CatalogueRadar radar)
    {
        if (string.IsNullOrWhiteSpace(radar.RadarId) || string.IsNullOrWhiteSpace(radar.ClusterId))
            throw new InvalidOperationException("Every radar in the Radars settings needs a RadarId and a ClusterId.");
        if (radar.Latitude is < -85 or > 85 || radar.Longitude is < -180 or > 180)
            throw new InvalidOperationException($"Radar {radar.RadarId} has a position outside the map.");
        // In metres: 400_000 itself passes, 0 does not.
        if (radar.RadiusMetres is <= 0 or > 400_000)
            throw new InvalidOperationException($"Radar {radar.RadarId} needs a radius between 0 and 400 km.");
        if (radar.ObservationIntervalMinutes is < 1 or > 60)
            throw new InvalidOperationException($"Radar {radar.RadarId} needs an observation interval of 1 to 60 minutes.");
        if (radar.Source == RainSourceKind.Replay && radar.Recording is null)
            throw new InvalidOperationException($"Radar {radar.RadarId} is replayed but names no Recording.");
        if (radar.Source == RainSourceKind.Files && radar.Identity is null)
            throw new InvalidOperationException($"Radar {radar.RadarId} reads files but names no Identity to match them by.");
    }
}
