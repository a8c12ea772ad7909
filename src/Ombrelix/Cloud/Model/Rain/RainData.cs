namespace Cloud.Model.Rain;

/// <summary>
/// The time slots of one cluster: per time its status and its grid payload (the 5-byte records as the rain API
/// sent them; null while no grid is held). The window follows the cluster's last region reply: times before its
/// first time are dropped, known times keep status and payload, new times start with the status given.
/// </summary>
public sealed class RainData
{
    private readonly OrderedDictionary<string, byte[]?> _rainDataDict = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, RainDataStatus> _rainDataStatusDict = new(StringComparer.Ordinal);
    private bool _isNewObservationTime;

    public RainData(RainDataStatus rainStatus, string? referenceDateTime, IReadOnlyList<string>? dateTimes)
        => UpdateCache(rainStatus, referenceDateTime, dateTimes);

    /// <summary>The latest observation time of the last successful region reply; empty before the first.</summary>
    public string ReferenceDateTime { get; private set; } = "";

    /// <summary>The times of the last region reply that carried a list, oldest first; null before the first.</summary>
    public string[]? DateTimes { get; private set; }

    /// <summary>Time → grid payload, in the order the times were first seen.</summary>
    public IReadOnlyDictionary<string, byte[]?> RainDataDict => _rainDataDict;

    public IReadOnlyDictionary<string, RainDataStatus> RainDataStatusDict => _rainDataStatusDict;

    /// <summary>The reference time changed with the last cache update; cleared by <see cref="DatetimeNeedUpdate"/>.</summary>
    public bool IsNewObservationTime => _isNewObservationTime;

    public bool _isOldObservationTime => !_isNewObservationTime;

    /// <summary>The times in payload-map order (the order <see cref="RainDataDict"/> enumerates).</summary>
    public string GetTimeAt(int index) => _rainDataDict.GetAt(index).Key;

    /// <summary>Bytes of grid payload held.</summary>
    public long PayloadBytes
    {
        get
        {
            long n = 0;
            foreach (var payload in _rainDataDict.Values) n += payload?.LongLength ?? 0;
            return n;
        }
    }

    public RainDataStatus GetStatus(string targetTime)
        => _rainDataStatusDict.TryGetValue(targetTime, out var status) ? status : RainDataStatus.NOTFOUND;

    public byte[]? GetPayload(string targetTime) => _rainDataDict.TryGetValue(targetTime, out var payload) ? payload : null;

    public void UpdateCache(RainDataStatus rainStatus, string? referenceDateTime, IReadOnlyList<string>? dateTimes)
    {
        referenceDateTime ??= "";
        if (ReferenceDateTime.Length > 0) _isNewObservationTime = !string.Equals(ReferenceDateTime, referenceDateTime, StringComparison.Ordinal);
        // An empty new reference never erases a known one.
        if (ReferenceDateTime.Length == 0 || referenceDateTime.Length > 0) ReferenceDateTime = referenceDateTime;
        if (dateTimes is null) return;
        foreach (var t in dateTimes)
        {
            if (t is null) continue;
            var status = _rainDataStatusDict.TryGetValue(t, out var stored) ? stored : rainStatus;
            StoreRainData(status, t, _rainDataDict.TryGetValue(t, out var payload) ? payload : null);
        }
        RemoveDatetimeOverRange(dateTimes);
    }

    /// <summary>Stores a slot's payload (null drops an earlier grid); a grid later than the reference is a forecast.</summary>
    public void StoreRainData(RainDataStatus rainStatus, string targetTime, byte[]? rainData)
    {
        _rainDataDict[targetTime] = rainData;
        var status = rainData is not null && RainTime.IsLater(targetTime, ReferenceDateTime) ? RainDataStatus.PREDICTION : rainStatus;
        UpdateRainStatus(targetTime, status);
    }

    public void UpdateRainStatus(string targetTime, RainDataStatus status)
    {
        _rainDataDict.TryAdd(targetTime, null);
        _rainDataStatusDict[targetTime] = status;
    }

    /// <summary>
    /// The sliding window: drops every time of the previous list that is earlier than the new list's first time,
    /// then takes the new list. An empty new list drops nothing.
    /// </summary>
    public void RemoveDatetimeOverRange(IReadOnlyList<string> datetimes)
    {
        var first = datetimes.FirstOrDefault(t => t is not null);
        if (DateTimes is not null && first is not null)
        {
            foreach (var t in DateTimes)
            {
                if (RainTime.Compare(t, first) >= 0) continue;
                _rainDataDict.Remove(t);
                _rainDataStatusDict.Remove(t);
            }
        }
        DateTimes = datetimes.Where(t => t is not null).ToArray();
    }

    /// <summary>
    /// The cluster's region failed after it had data: its observations become OLD, and its forecasts are discarded
    /// when the display's reference is later than the cluster's own observation.
    /// </summary>
    public void ChangeStatusIsOld(string? newReferenceDateTime)
    {
        if (DateTimes is null) return;
        var discardForecasts = RainTime.IsLater(newReferenceDateTime, ReferenceDateTime);
        foreach (var t in DateTimes)
        {
            if (!_rainDataStatusDict.TryGetValue(t, out var status)) continue;
            if (status == RainDataStatus.SUCCESS) _rainDataStatusDict[t] = RainDataStatus.OLD;
            else if (status == RainDataStatus.PREDICTION && discardForecasts)
            {
                _rainDataStatusDict[t] = RainDataStatus.NOTFOUND;
                _rainDataDict[t] = null;
            }
        }
    }

    /// <summary>
    /// The times whose grid must be (re)fetched: all but SUCCESS, and forecasts only after a new observation.
    /// Taking the list clears the new-observation mark.
    /// </summary>
    public List<string> DatetimeNeedUpdate()
    {
        var list = new List<string>();
        foreach (var (t, status) in _rainDataStatusDict)
        {
            if (status == RainDataStatus.SUCCESS) continue;
            if (status == RainDataStatus.PREDICTION && !_isNewObservationTime) continue;
            list.Add(t);
        }
        _isNewObservationTime = false;
        return list;
    }

    public void ClearData()
    {
        ReferenceDateTime = "";
        _rainDataDict.Clear();
        _rainDataStatusDict.Clear();
        DateTimes = null;
    }
}
