using System.Collections.Concurrent;
using Ombrelix.Server.Rain.Radar;

namespace Ombrelix.Server.Rain.Sources;

/// <summary>
/// Live rain from the radar files that arrive in the watch folder (<see cref="InboxWatcher"/>): each file matched to its
/// radar by the identity it carries, placed on the slot of its sweep times, gridded and nowcast on the rain work queue.
/// A slot counts once every radar of its cluster has delivered it; a second file for a (radar, slot) is ignored.
/// </summary>
public sealed class FilesSource : RecordedRainSource
{
    private readonly ILogger<FilesSource> _log;
    private readonly ConcurrentDictionary<(string Cluster, DateTime Slot), ConcurrentDictionary<string, RadarFile>> _pending = new();

    public FilesSource(IRadarCatalogue catalogue, RainSettings settings, RainWorkQueue queue, ILogger<FilesSource> log)
        : base(catalogue, settings, queue) => _log = log;

    public override RainSourceKind Kind => RainSourceKind.Files;

    // Live data needs no note.
    public override string? Describe(string clusterId) => null;

    /// <summary>What became of a file handed in.</summary>
    public enum Outcome { Added, Waiting, Duplicate, Unknown }

    /// <summary>Reads, matches and grids one file (on the work queue). A bad file throws <see cref="RadarFileException"/>.</summary>
    public Outcome Ingest(byte[] bytes, string name)
    {
        var file = RadarFile.Read(bytes, name);
        var radar = Catalogue.Radars.FirstOrDefault(r => r.Identity is { } id && RainSources.KindOf([r], Settings) == Kind && file.Identity.Matches(id));
        if (radar is null)
        {
            _log.LogWarning("{File}: no radar of the Files source is {Identity}; ignored", name, file.Identity);
            return Outcome.Unknown;
        }
        var slot = RadarSlots.Nominal(file.StartUtc, file.EndUtc, radar.ObservationIntervalMinutes);
        var cluster = ClusterOf(radar.ClusterId);
        var arrived = _pending.GetOrAdd((radar.ClusterId, slot), _ => new ConcurrentDictionary<string, RadarFile>(StringComparer.Ordinal));
        if (cluster.Has(slot) || !arrived.TryAdd(radar.RadarId, file))
        {
            _log.LogInformation("{File}: radar {Radar} at {Slot:u} is already in; ignored", name, radar.RadarId, slot);
            return Outcome.Duplicate;
        }
        if (cluster.Radars.Any(r => !arrived.ContainsKey(r.RadarId)))
            return Outcome.Waiting;
        cluster.Add(slot, Gridder.Grid(arrived.Values.ToList(), cluster.LatLon));
        foreach (var key in _pending.Keys.Where(k => k.Cluster == radar.ClusterId && k.Slot <= slot))
            _pending.TryRemove(key, out _);
        _log.LogInformation("{File}: {Cluster} observed at {Slot:u}", name, radar.ClusterId, slot);
        return Outcome.Added;
    }
}
