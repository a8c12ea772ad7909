/*
 * Resolves a cluster to the source that serves its rain: the kind is derived from its radars and
 * the settings, then looked up among the sources given at construction.
 */
namespace Ombrelix.Server.Rain.Sources;

/// <summary>The source of each cluster: what its radars name, or "Rain:Source" when they name none.</summary>
public sealed class RainSources
{
    private readonly IRadarCatalogue _catalogue;
    private readonly RainSettings _settings;
    private readonly Dictionary<RainSourceKind, IRainSource> _sources;

    public RainSources(IRadarCatalogue catalogue, RainSettings settings, IEnumerable<IRainSource> sources)
    {
        _catalogue = catalogue;
        _settings = settings;
        // Throws when two sources share a kind.
        _sources = sources.ToDictionary(s => s.Kind);
    }

    /// <summary>
    /// The first radar in list order that names a source decides, so null, Files, Replay gives
    /// Files; the default is only parsed when none does, also for an empty list.
    /// </summary>
    public static RainSourceKind KindOf(IReadOnlyList<CatalogueRadar> radars, RainSettings settings) =>
        radars.Select(r => r.Source).FirstOrDefault(s => s is not null) ?? settings.DefaultSource;

    /// <summary>The source of a known cluster.</summary>
    public IRainSource For(string clusterId)
    {
        var kind = KindOf(_catalogue.InCluster(clusterId), _settings);
        return _sources.TryGetValue(kind, out var source)
            ? source
            : throw new InvalidOperationException($"Cluster {clusterId} needs the {kind} rain source, which this server does not run.");
    }
}
