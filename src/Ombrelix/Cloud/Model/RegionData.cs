using Map.Radar.Model;

namespace Cloud.Model;

/// <summary>The radars of every cluster, and the status of each cluster's last region request.</summary>
public sealed class RegionData
{
    private readonly OrderedDictionary<string, List<RadarItem>> _clusterLinkRadar = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, RainDataStatus> _regions = new(StringComparer.Ordinal);
    public int _countError;

    /// <summary>Groups the radars by cluster, keeping list order. Radars without a cluster belong to none.</summary>
    public RegionData(IEnumerable<RadarItem?>? radarItems)
    {
        foreach (var radar in radarItems ?? [])
        {
            if (radar is null || string.IsNullOrEmpty(radar.clusterId)) continue;
            if (!_clusterLinkRadar.TryGetValue(radar.clusterId, out var radars))
                _clusterLinkRadar.Add(radar.clusterId, radars = new List<RadarItem>());
            radars.Add(radar);
        }
    }

    public IReadOnlyDictionary<string, RainDataStatus> Regions => _regions;

    public IReadOnlyDictionary<string, List<RadarItem>> ClusterLinkRadar => _clusterLinkRadar;

    /// <summary>Outcomes of the current update that were not a plain success.</summary>
    public int CountError => _countError;

    public bool IsHaveSuccessData => _countError < _regions.Count;

    public bool IsHaveOldData => _regions.Values.Any(s => s == RainDataStatus.OLD);

    public bool IsNoData => !IsHaveSuccessData && !IsHaveOldData;

    public void Reset() => _countError = 0;

    /// <summary>
    /// Records one region outcome. A cluster that had data and now fails becomes OLD (its data is kept); a cluster
    /// that is ERROR, NOTFOUND or OLD keeps that status until a success.
    /// </summary>
    public void AddRegion(string clusterID, RainDataStatus status)
    {
        if (!_regions.TryGetValue(clusterID, out var stored))
        {
            _regions[clusterID] = status;
            if (status != RainDataStatus.SUCCESS) _countError++;
            return;
        }
        if (stored is RainDataStatus.SUCCESS or RainDataStatus.PASSED && status is RainDataStatus.ERROR or RainDataStatus.NOTFOUND)
        {
            _regions[clusterID] = RainDataStatus.OLD;
            _countError++;
            return;
        }
        if (status == RainDataStatus.SUCCESS)
        {
            _regions[clusterID] = RainDataStatus.SUCCESS;
            return;
        }
        _countError++;
    }

    /// <summary>Sets a status outside <see cref="AddRegion"/>: the delay rule's PASSED.</summary>
    public void SetRegionStatus(string clusterID, RainDataStatus status) => _regions[clusterID] = status;

    public RainDataStatus GetRegionStatus(string clusterID)
        => _regions.TryGetValue(clusterID, out var status) ? status : RainDataStatus.NOTFOUND;

    public List<RadarItem> GetRadarsData(string clusterID)
        => _clusterLinkRadar.TryGetValue(clusterID, out var radars) ? new List<RadarItem>(radars) : new List<RadarItem>();

    /// <summary>The cluster's radars while its data is missing (ERROR or NOTFOUND); synthetic clusters optionally left out.</summary>
    public List<RadarItem> GetRadarsMissingDataWithCluster(string clusterID, bool ignoreSyntheticRadar)
    {
        if (!_clusterLinkRadar.TryGetValue(clusterID, out var radars)) return new List<RadarItem>();
        if (GetRegionStatus(clusterID) is not (RainDataStatus.ERROR or RainDataStatus.NOTFOUND)) return new List<RadarItem>();
        if (ignoreSyntheticRadar && radars.Count > 1) return new List<RadarItem>();
        return new List<RadarItem>(radars);
    }

    public List<RadarItem> GetRadarsMissingData(bool ignoreSyntheticRadar)
    {
        var result = new List<RadarItem>();
        foreach (var cluster in _clusterLinkRadar.Keys)
        {
            var missing = GetRadarsMissingDataWithCluster(cluster, false);
            if (ignoreSyntheticRadar && missing.Count > 1) continue;
            result.AddRange(missing);
        }
        return result;
    }

    public void Clear()
    {
        _clusterLinkRadar.Clear();
        _regions.Clear();
    }
}
