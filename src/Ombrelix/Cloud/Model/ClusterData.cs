using Cloud.Model.Rain;

namespace Cloud.Model;

/// <summary>The time slots of every cluster that has had at least one region outcome, by cluster id.</summary>
public sealed class ClusterData
{
    private readonly IRainLayout _layout;
    private OrderedDictionary<string, RainData> _rainDatas = new(StringComparer.Ordinal);

    public ClusterData(IRainLayout layout) => _layout = layout;

    public IReadOnlyDictionary<string, RainData> RainDatas => _rainDatas;

    public int Count => _rainDatas.Count;

    public void Init(string clusterID, RainDataStatus rainStaus, string? referenceDateTime, IReadOnlyList<string>? dateTimes)
    {
        if (_rainDatas.TryGetValue(clusterID, out var rain)) rain.UpdateCache(rainStaus, referenceDateTime, dateTimes);
        else _rainDatas.Add(clusterID, new RainData(rainStaus, referenceDateTime, dateTimes));
    }

    /// <summary>Stores one grid outcome. A cluster that is not known is ignored.</summary>
    public void AddRain(string clusterID, RainDataStatus rainStatus, string targetTime, byte[]? radarData)
    {
        if (_rainDatas.TryGetValue(clusterID, out var rain)) rain.StoreRainData(rainStatus, targetTime, radarData);
    }

    public RainData? GetRain(string? clusterID)
        => clusterID is not null && _rainDatas.TryGetValue(clusterID, out var rain) ? rain : null;

    public RainDataStatus GetRainDataStatus(string clusterID, string targetTime)
        => GetRain(clusterID)?.GetStatus(targetTime) ?? RainDataStatus.NOTFOUND;

    /// <summary>The clusters to fetch grids for: desktop every cluster with a time slot; phone the current cluster alone.</summary>
    public List<string> GetClusters()
    {
        if (_layout.IsPC)
            return _rainDatas.Where(kv => kv.Value.RainDataDict.Count > 0).Select(kv => kv.Key).ToList();
        var current = _layout.CurrentClusterId;
        return GetRain(current) is { RainDataDict.Count: > 0 } ? [current!] : [];
    }

    /// <summary>The latest observation time over all clusters; <see cref="RainTime.MinValue"/> with none.</summary>
    public string GetLatestObservationTime()
    {
        var latest = DateTime.MinValue;
        foreach (var rain in _rainDatas.Values)
            if (RainTime.TryParse(rain.ReferenceDateTime, out var t) && t > latest) latest = t;
        return RainTime.Format(latest);
    }

    /// <summary>Empties every cluster and releases the map; precedes the main scene's reload at logout.</summary>
    public void Clear()
    {
        foreach (var rain in _rainDatas.Values) rain.ClearData();
        _rainDatas.Clear();
        _rainDatas = new OrderedDictionary<string, RainData>(StringComparer.Ordinal);
    }
}
