namespace Cloud.Model;

/// <summary>The grid geometry of every cluster.</summary>
public sealed class MapData
{
    private readonly IRainLayout _layout;
    private readonly OrderedDictionary<string, MapInfo?> _mapInfos = new(StringComparer.Ordinal);

    public MapData(IRainLayout layout) => _layout = layout;

    public IReadOnlyDictionary<string, MapInfo?> Maps => _mapInfos;

    /// <summary>Adds the cluster's entry; an absent geometry never erases a known one.</summary>
    public void AddMapInfo(string clusterID, MapInfo? mapInfo)
    {
        if (!_mapInfos.ContainsKey(clusterID)) _mapInfos.Add(clusterID, mapInfo);
        else if (mapInfo is not null) _mapInfos[clusterID] = mapInfo;
    }

    public MapInfo? GetMapInfo(string? clusterID)
        => clusterID is not null && _mapInfos.TryGetValue(clusterID, out var info) ? info : null;

    /// <summary>Desktop: every cluster with a geometry, in map order; phone: the current cluster when it has one.</summary>
    public List<string> GetClusters()
    {
        if (_layout.IsPC) return _mapInfos.Where(kv => kv.Value is not null).Select(kv => kv.Key).ToList();
        var current = _layout.CurrentClusterId;
        return GetMapInfo(current) is not null ? [current!] : [];
    }

    public void Clear() => _mapInfos.Clear();
}
