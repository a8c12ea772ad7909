using Ombrelix.Server.Rain.Nowcast;
using Ombrelix.Server.Rain.Radar;

namespace Ombrelix.Server.Rain.Sources;

/// <summary>
/// One cluster's rain from radar files, on its SAME grid: the observations that arrived, each minute between two of
/// them carried along the motion, and the forecast minutes extrapolated from the latest. Written only by the rain
/// work queue (<see cref="Add"/>), read by requests: what a request sees is published whole, never half-built.
/// </summary>
internal sealed class RecordedCluster
{
    /// <summary>Observations further apart than this are not bridged: the minutes between them have no data.</summary>
    public const int MaxBridgedMinutes = 15;

    /// <summary>The point archive's cells: this many SAME cells a side (about 1.1 km).</summary>
    private const int ArchiveFactor = 4;

    private readonly RainSettings _settings;
    private readonly RainLevels _levels;
    private readonly IMotionEstimator _estimator;
    private readonly Extrapolator _extrapolator;
    private readonly TimeSpan _keep;
    private readonly object _lock = new();
    // Rain rates (mm/h, NaN without data) and motion of the latest observations, for the next motion and the minutes between.
    private readonly List<(DateTime Slot, float[] Rates)> _recent = [];
    private Dictionary<DateTime, byte[]> _minutes = new();
    private (DateTime Basis, byte[][] Minutes)? _forecast, _previousForecast;
    private readonly SortedDictionary<DateTime, float[]> _archive = new();
    private byte[]? _states;

    public RecordedCluster(string clusterId, IReadOnlyList<CatalogueRadar> radars, RainSettings settings, TimeSpan archiveLength)
    {
        _settings = settings;
        _levels = new RainLevels(settings.LevelThresholds);
        Radars = radars;
        Grid = new ClusterGrid(clusterId, radars, Magnification.Same, settings);
        LatLon = new LatLonGrid(Grid.MapInfo.MinLat, Grid.MapInfo.MinLon, Grid.MapInfo.LatMesh, Grid.MapInfo.LonMesh, Grid.Columns, Grid.Rows);
        double cellKm = Grid.MapInfo.LatMesh * 110.574;
        _estimator = new LucasKanadeMotion(Grid.Columns, Grid.Rows, cellKm);
        _extrapolator = new Extrapolator(Grid.Columns, Grid.Rows);
        _keep = TimeSpan.FromMinutes(settings.ObservationWindowMinutes) + ClusterTimeline.Grace + TimeSpan.FromMinutes(MaxBridgedMinutes);
        ArchiveLength = archiveLength;
    }

    public IReadOnlyList<CatalogueRadar> Radars { get; }

    /// <summary>The cluster's SAME grid; TWICE is each of its cells split in four.</summary>
    public ClusterGrid Grid { get; }

    public LatLonGrid LatLon { get; }

    public TimeSpan ArchiveLength { get; }

    private long _referenceTicks;

    /// <summary>The latest observation whose minutes and forecast are ready; null before the first. (Read by requests, set on the queue.)</summary>
    public DateTime? Reference
    {
        get => Volatile.Read(ref _referenceTicks) is var ticks and > 0 ? new DateTime(ticks, DateTimeKind.Utc) : null;
        private set => Volatile.Write(ref _referenceTicks, value?.Ticks ?? 0);
    }

    /// <summary>Whether an observation of this slot has been added.</summary>
    public bool Has(DateTime slot)
    {
        lock (_lock)
            return _recent.Any(r => r.Slot == slot) || _archive.ContainsKey(slot);
    }

    /// <summary>
    /// Adds the observation of a slot (on the work queue): its minutes, those between it and the observation before
    /// (along the motion of the last three), and, when it is the newest, the forecast minutes from it (unless
    /// <paramref name="forecast"/> is false: a later observation follows at once).
    /// </summary>
    public void Add(DateTime slot, RadarGrid observed, bool forecast = true)
    {
        if (observed.Grid != LatLon)
            throw new ArgumentException("The observation is not on this cluster's grid.", nameof(observed));
        var rates = new float[observed.RainRate.Length];
        var levels = new byte[rates.Length];
        for (int i = 0; i < rates.Length; i++)
        {
            bool seen = observed.States[i] == RadarGrid.Observed;
            rates[i] = seen ? observed.RainRate[i] : float.NaN;
            levels[i] = seen ? observed.Levels[i] : (byte)0;
        }

        List<(DateTime Slot, float[] Rates)> earlier;
        lock (_lock)
            earlier = _recent.Where(r => r.Slot < slot).OrderBy(r => r.Slot).ToList();
        var newMinutes = new Dictionary<DateTime, byte[]> { [slot] = levels };

        var motion = new MotionField(Grid.Columns, Grid.Rows);
        if (earlier.Count >= 2 && (slot - earlier[^2].Slot).TotalMinutes <= 2 * MaxBridgedMinutes)
            _estimator.Estimate(earlier[^2].Rates, earlier[^1].Rates, rates, (slot - earlier[^2].Slot).TotalMinutes / 2, motion);
        else if (earlier.Count == 1 && (slot - earlier[^1].Slot).TotalMinutes <= MaxBridgedMinutes)
            _estimator.Estimate(earlier[^1].Rates, earlier[^1].Rates, rates, (slot - earlier[^1].Slot).TotalMinutes, motion);

        if (earlier.Count > 0 && (slot - earlier[^1].Slot).TotalMinutes is var gap and > 1 and <= MaxBridgedMinutes)
        {
            var between = new float[rates.Length];
            for (int m = 1; m < gap; m++)
            {
                _extrapolator.Between(earlier[^1].Rates, rates, motion, gap, m, between);
                newMinutes[earlier[^1].Slot.AddMinutes(m)] = LevelsOf(between);
            }
        }

        bool isNewest = Reference is not { } reference || slot > reference;
        byte[][]? forecastLevels = null;
        if (forecast && isNewest && _settings.ForecastMinutes > 0)
        {
            var minutes = new float[_settings.ForecastMinutes][];
            for (int i = 0; i < minutes.Length; i++)
                minutes[i] = new float[rates.Length];
            _extrapolator.Forecast(rates, motion, minutes);
            forecastLevels = minutes.Select(LevelsOf).ToArray();
        }

        var archived = Coarse(rates);
        lock (_lock)
        {
            _recent.Add((slot, rates));
            _recent.Sort((a, b) => a.Slot.CompareTo(b.Slot));
            while (_recent.Count > 3)
                _recent.RemoveAt(0);
            var newest = Reference is { } r0 && r0 > slot ? r0 : slot;
            var minutesNow = new Dictionary<DateTime, byte[]>(_minutes.Where(p => p.Key >= newest - _keep));
            foreach (var (utc, value) in newMinutes)
                minutesNow[utc] = value;
            _minutes = minutesNow;
            _archive[slot] = archived;
            foreach (var old in _archive.Keys.Where(k => k < newest - ArchiveLength).ToList())
                _archive.Remove(old);
            if (forecastLevels is not null)
            {
                _previousForecast = _forecast;
                _forecast = (slot, forecastLevels);
                _states = observed.States.ToArray();
            }
            _states ??= observed.States.ToArray();
            if (newest == slot && (forecastLevels is not null || _settings.ForecastMinutes == 0))
                Reference = slot;
        }
    }

    /// <summary>Every minute from <paramref name="from"/> up to the observation of <paramref name="slot"/> shows that observation (a recording of one).</summary>
    public void Hold(DateTime from, DateTime slot)
    {
        lock (_lock)
        {
            if (!_minutes.TryGetValue(slot, out var levels))
                return;
            var minutes = new Dictionary<DateTime, byte[]>(_minutes);
            for (var utc = from; utc < slot; utc = utc.AddMinutes(1))
                minutes.TryAdd(utc, levels);
            _minutes = minutes;
        }
    }

    /// <summary>The levels of a SAME cell grid at a time offered: an observed minute, or a forecast minute from <paramref name="basis"/>.</summary>
    public byte[]? Levels(DateTime utc, DateTime basis)
    {
        lock (_lock)
        {
            if (utc <= basis)
                return _minutes.GetValueOrDefault(utc);
            foreach (var forecast in new[] { _forecast, _previousForecast })
                if (forecast is { } f && f.Basis == basis)
                {
                    int lead = (int)Math.Round((utc - basis).TotalMinutes);
                    return lead >= 1 && lead <= f.Minutes.Length ? f.Minutes[lead - 1] : null;
                }
            return null;
        }
    }

    /// <summary>The latest observation's cell states (<see cref="RadarGrid.Observed"/> and so on), or all outside before the first.</summary>
    public byte[] States()
    {
        lock (_lock)
            return _states ?? new byte[Grid.Columns * Grid.Rows];
    }

    /// <summary>The SAME cell of a point, or −1 off the grid.</summary>
    public int CellOf(double latitude, double longitude)
    {
        int row = (int)Math.Floor((latitude - LatLon.MinLat) / LatLon.LatMesh);
        int column = (int)Math.Floor((longitude - LatLon.MinLon) / LatLon.LonMesh);
        return row < 0 || column < 0 || row >= Grid.Rows || column >= Grid.Columns ? -1 : row * Grid.Columns + column;
    }

    /// <summary>The lower bound in mm/h of a level (0 when dry): what a point is known to have from its level.</summary>
    public double RateOfLevel(byte level) => level == 0 ? 0 : _settings.LevelThresholds[level - 1];

    /// <summary>The grid of the point archive: cells of <see cref="ArchiveFactor"/>² SAME cells, over the same box.</summary>
    public LatLonGrid ArchiveGrid => new(LatLon.MinLat, LatLon.MinLon, LatLon.LatMesh * ArchiveFactor, LatLon.LonMesh * ArchiveFactor,
        (Grid.Columns + ArchiveFactor - 1) / ArchiveFactor, (Grid.Rows + ArchiveFactor - 1) / ArchiveFactor);

    /// <summary>The archive cell (of <see cref="Coarse"/> and <see cref="ArchiveGrid"/>) of a point, or −1 off the grid.</summary>
    public int CoarseCellOf(double latitude, double longitude)
    {
        int cell = CellOf(latitude, longitude);
        int columns = (Grid.Columns + ArchiveFactor - 1) / ArchiveFactor;
        return cell < 0 ? -1 : cell / Grid.Columns / ArchiveFactor * columns + cell % Grid.Columns / ArchiveFactor;
    }

    /// <summary>The observed rain in mm/h around a point at each archived observation in [from, to).</summary>
    public IReadOnlyList<(DateTime Slot, float? MmPerHour)> Archived(double latitude, double longitude, DateTime from, DateTime to)
    {
        int index = CoarseCellOf(latitude, longitude);
        if (index < 0)
            return [];
        lock (_lock)
            return _archive.Where(p => p.Key >= from && p.Key < to)
                .Select(p => (p.Key, float.IsNaN(p.Value[index]) ? (float?)null : p.Value[index])).ToList();
    }

    private byte[] LevelsOf(float[] rates)
    {
        var levels = new byte[rates.Length];
        for (int i = 0; i < rates.Length; i++)
            levels[i] = float.IsNaN(rates[i]) ? (byte)0 : _levels.LevelOf(rates[i]);
        return levels;
    }

    /// <summary>Means over blocks of <see cref="ArchiveFactor"/>² cells; a block with no data in any cell has none.</summary>
    public float[] Coarse(float[] rates)
    {
        int columns = (Grid.Columns + ArchiveFactor - 1) / ArchiveFactor, rows = (Grid.Rows + ArchiveFactor - 1) / ArchiveFactor;
        var sums = new float[columns * rows];
        var counts = new int[sums.Length];
        for (int i = 0; i < rates.Length; i++)
        {
            if (float.IsNaN(rates[i]))
                continue;
            int block = i / Grid.Columns / ArchiveFactor * columns + i % Grid.Columns / ArchiveFactor;
            sums[block] += rates[i];
            counts[block]++;
        }
        for (int b = 0; b < sums.Length; b++)
            sums[b] = counts[b] == 0 ? float.NaN : sums[b] / counts[b];
        return sums;
    }
}
