using System.Collections.Concurrent;
using System.Globalization;
using Ombrelix.Server.Rain.Radar;

namespace Ombrelix.Server.Rain.Sources;

/// <summary>
/// Recorded events served as if they were happening now. A recording of n observations Δ minutes apart is a loop of
/// L = n·Δ minutes: minute m (counted from the Unix epoch, the anchor) shows the recording at its first observation +
/// ((m − anchor) mod L), so every server shows the same minute alike and grids can be cached. The observations are
/// read, gridded and nowcast on the rain work queue as the clock reaches them; forecasts come from the nowcast, never
/// from the recording's later frames. A cluster is prepared only once someone asks for it.
/// </summary>
public sealed class ReplaySource : RecordedRainSource
{
    /// <summary>The step assumed between the observations of a recording of one.</summary>
    public const int SingleFrameMinutes = 5;

    private readonly ILogger<ReplaySource> _log;
    private readonly string _folder;
    private readonly ConcurrentDictionary<string, Recording> _recordings = new(StringComparer.Ordinal);

    public ReplaySource(IRadarCatalogue catalogue, RainSettings settings, RainWorkQueue queue, ILogger<ReplaySource> log)
        : base(catalogue, settings, queue)
    {
        _log = log;
        _folder = string.IsNullOrWhiteSpace(settings.Recordings)
            ? Path.Combine(AppContext.BaseDirectory, "assets", "radar")
            : Path.GetFullPath(settings.Recordings, AppContext.BaseDirectory);
    }

    public override RainSourceKind Kind => RainSourceKind.Replay;

    // The archive of a loop is the recording itself: no per-slot archive.
    private protected override TimeSpan ArchiveLength => TimeSpan.Zero;

    public override string? Describe(string clusterId)
    {
        var radar = Catalogue.InCluster(clusterId).FirstOrDefault();
        var recording = _recordings.GetValueOrDefault(clusterId);
        // Before the files are read, the folder's name tells the date ("knmi-2010-08-26").
        var date = recording?.Frames is { Count: > 0 } frames
            ? frames[0].RecordedSlot.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
            : System.Text.RegularExpressions.Regex.Match(radar?.Recording ?? "", @"(\d{4}-\d{2}-\d{2})$") is { Success: true } m ? m.Groups[1].Value : null;
        var agency = radar?.Agency;
        return (date, agency) switch
        {
            (null, null) => "Replay",
            (null, _) => $"Replay ({agency})",
            (_, null) => $"Replay: {date}",
            _ => $"Replay: {date} ({agency})",
        };
    }

    private protected override void Touch(string clusterId, DateTime nowUtc, bool prepare)
    {
        if (!prepare && !_recordings.ContainsKey(clusterId))
            return;
        var recording = _recordings.GetOrAdd(clusterId, id => new Recording(id));
        // The job under way (or the next) catches up to the latest time asked for.
        long wanted;
        while ((wanted = Interlocked.Read(ref recording.WantedTicks)) < nowUtc.Ticks && Interlocked.CompareExchange(ref recording.WantedTicks, nowUtc.Ticks, wanted) != wanted) { }
        var due = recording.Loaded ? recording.LatestFrameAt(nowUtc) : (DateTime?)null;
        if (recording.Loaded && (due is null || ClusterOf(clusterId).Reference >= due))
            return;
        if (Interlocked.CompareExchange(ref recording.Queued, 1, 0) != 0)
            return;
        Queue.Enqueue($"replay of {clusterId}", () =>
        {
            try
            {
                if (!recording.Loaded)
                    Load(recording);
                var cluster = ClusterOf(clusterId);
                while (recording.LatestFrameAt(new DateTime(Interlocked.Read(ref recording.WantedTicks), DateTimeKind.Utc)) is { } latest
                       && !(cluster.Reference >= latest) && !Queue.Stopping.IsCancellationRequested)
                    Prepare(recording, latest);
            }
            finally
            {
                Volatile.Write(ref recording.Queued, 0);
            }
        });
    }

    /// <summary>Reads the recording's files: per radar the lowest sweep of each cycle (or each image), in time order.</summary>
    private void Load(Recording recording)
    {
        var radar = Catalogue.InCluster(recording.ClusterId)[0];
        var folder = Path.GetFullPath(radar.Recording!, _folder);
        var read = new List<(RadarFile File, string Path)>();
        foreach (var path in Directory.Exists(folder) ? Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToArray() : [])
        {
            Queue.Stopping.ThrowIfCancellationRequested();
            try
            {
                read.Add((RadarFile.Read(path), path));
            }
            catch (RadarFileException e)
            {
                // Licence and notice files sit beside the data.
                _log.LogDebug("Replay {Cluster}: {File} skipped: {Reason}", recording.ClusterId, Path.GetFileName(path), e.Message);
            }
        }
        if (read.Count == 0)
        {
            _log.LogWarning("Replay {Cluster}: no radar file in {Folder}", recording.ClusterId, folder);
            recording.Frames = [];
            recording.Loaded = true;
            return;
        }
        // Volumes split into a file per sweep: only the files of the radar's lowest elevation are observations.
        var lowest = read.Where(r => r.File.Sweeps is not null).Select(r => r.File.Lowest?.ElevationDegrees ?? double.MaxValue).DefaultIfEmpty(0).Min();
        var frames = read.Where(r => r.File.Image is not null || Math.Abs((r.File.Lowest?.ElevationDegrees ?? double.MaxValue) - lowest) < 0.05)
            .Select(r => (Time: r.File.StartUtc + (r.File.EndUtc - r.File.StartUtc) / 2, r.Path)).OrderBy(f => f.Time).ToList();
        int step = frames.Count < 2
            ? SingleFrameMinutes
            : Math.Max(1, (int)Math.Round(frames.Zip(frames.Skip(1), (a, b) => (b.Time - a.Time).TotalMinutes).Order().ElementAt((frames.Count - 1) / 2)));
        recording.StepMinutes = step;
        recording.Frames = frames.Select(f => (RadarSlots.Nominal(f.Time, f.Time, step), f.Path)).ToList();
        // The point series: every observation of the loop once, sampled on the cluster's archive cells.
        var archive = ClusterOf(recording.ClusterId).ArchiveGrid;
        recording.Archive = recording.Frames.Select(f =>
        {
            Queue.Stopping.ThrowIfCancellationRequested();
            return Rates(Gridder.Grid(RadarFile.Read(f.Path), archive));
        }).ToArray();
        recording.Loaded = true;
        _log.LogInformation("Replay {Cluster}: {Count} observations {Step} minutes apart from {Folder}", recording.ClusterId, frames.Count, step, folder);
    }

    /// <summary>Adds the observations of the window ending at <paramref name="latest"/> that are not there yet, oldest first.</summary>
    private void Prepare(Recording recording, DateTime latest)
    {
        var cluster = ClusterOf(recording.ClusterId);
        var first = latest - TimeSpan.FromMinutes(Settings.ObservationWindowMinutes) - ClusterTimeline.Grace - TimeSpan.FromMinutes(2 * recording.StepMinutes);
        if (recording.Frames.Count == 1 && cluster.Reference is null)
        {
            // One observation: the window is that observation throughout, and it stands still.
            cluster.Add(latest, Gridder.Grid(RadarFile.Read(recording.Frames[0].Path), cluster.LatLon));
            cluster.Hold(first, latest);
            return;
        }
        var start = cluster.Reference is { } reference && reference > first ? reference.AddMinutes(recording.StepMinutes) : recording.FrameAtOrBefore(first);
        for (var slot = start; slot <= latest && !Queue.Stopping.IsCancellationRequested; slot = slot.AddMinutes(recording.StepMinutes))
        {
            var path = recording.Frames[recording.FrameIndex(slot)].Path;
            cluster.Add(slot, Gridder.Grid(RadarFile.Read(path), cluster.LatLon), forecast: slot == latest);
        }
    }

    public override double? TenMinuteAmountMm(string clusterId, double latitude, double longitude, DateTime stepStartUtc)
    {
        if (_recordings.GetValueOrDefault(clusterId) is not { Loaded: true, Frames.Count: > 0 } recording)
            return null;
        var cluster = ClusterOf(clusterId);
        int cell = cluster.CoarseCellOf(latitude, longitude);
        if (cell < 0)
            return null;
        var rates = new List<float?>();
        for (var slot = recording.FrameAtOrBefore(stepStartUtc.AddMinutes(recording.StepMinutes - 1)); slot < stepStartUtc.AddMinutes(10); slot = slot.AddMinutes(recording.StepMinutes))
        {
            float value = recording.Archive[recording.FrameIndex(slot)][cell];
            rates.Add(float.IsNaN(value) ? null : value);
        }
        return AmountOf(rates);
    }

    private static float[] Rates(RadarGrid grid)
    {
        var rates = new float[grid.RainRate.Length];
        for (int i = 0; i < rates.Length; i++)
            rates[i] = grid.States[i] == RadarGrid.Observed ? grid.RainRate[i] : float.NaN;
        return rates;
    }

    private sealed class Recording(string clusterId)
    {
        public string ClusterId { get; } = clusterId;
        public volatile bool Loaded;
        public int Queued;
        public long WantedTicks;
        public int StepMinutes = SingleFrameMinutes;
        public IReadOnlyList<(DateTime RecordedSlot, string Path)> Frames = [];
        public float[][] Archive = [];

        private long LoopMinutes => (long)Frames.Count * StepMinutes;

        /// <summary>The minute's place in the loop: minutes after the recording's first observation.</summary>
        private long Position(DateTime utc)
        {
            long minute = (long)Math.Floor((utc - DateTime.UnixEpoch).TotalMinutes);
            return ((minute % LoopMinutes) + LoopMinutes) % LoopMinutes;
        }

        public int FrameIndex(DateTime slot) => (int)(Position(slot) / StepMinutes);

        public DateTime FrameAtOrBefore(DateTime utc)
        {
            var minute = new DateTime(utc.Ticks - utc.Ticks % TimeSpan.TicksPerMinute, DateTimeKind.Utc);
            return minute.AddMinutes(-(Position(minute) % StepMinutes));
        }

        public DateTime? LatestFrameAt(DateTime nowUtc) => Frames.Count == 0 ? null : FrameAtOrBefore(nowUtc);
    }
}
