using Cloud.Model;
using Cloud.Request.Rain;
using Map.Ombrelix;

namespace Cloud.Request;

/// <summary>
/// The grid requests of every cluster with a time slot (phone: the current cluster), for the times each
/// cluster's window needs; all clusters and times at once. Each cluster's completion counts once.
/// </summary>
public sealed class RainClusterRequests : IDisposable
{
    private readonly List<string> _clusterIdRequestList;
    private readonly CheckResponseComplete _checkResponse;
    private readonly Action<RainDataParam, RainDataStatus, OmbrelixResponse<byte[]>?> _callBackEachRequest;
    private List<DatetimeRequests> _datetimeRequests;

    /// <param name="maps">The clusters' geometries, which bound each grid reply; without them the largest drawable grid does.</param>
    public RainClusterRequests(ClusterData clusterDatas, Action<RainDataParam, RainDataStatus, OmbrelixResponse<byte[]>?> callBackEachRequest, Action callBackFinishAllRequest,
        MapData? maps = null)
    {
        _callBackEachRequest = callBackEachRequest;
        _clusterIdRequestList = clusterDatas.GetClusters();
        _checkResponse = new CheckResponseComplete(_clusterIdRequestList.Count, callBackFinishAllRequest);
        _datetimeRequests = _clusterIdRequestList
            .Select(id => new DatetimeRequests(id, clusterDatas.GetRain(id)!.DatetimeNeedUpdate(), (p, s, r) => _callBackEachRequest(p, s, r), _checkResponse.Check, maps?.GetMapInfo(id)))
            .ToList();
    }

    public IReadOnlyList<DatetimeRequests> Sets => _datetimeRequests;

    /// <summary>Grid requests this set sends.</summary>
    public int RequestCount => _datetimeRequests.Sum(d => d.datetimes.Count);

    public void Send()
    {
        if (_clusterIdRequestList.Count == 0)
        {
            _checkResponse.FoceComplete();
            return;
        }
        foreach (var set in _datetimeRequests.ToArray()) set.Send();
    }

    public void Dispose()
    {
        foreach (var set in _datetimeRequests) set.Dispose();
        _datetimeRequests.Clear();
        _datetimeRequests = new List<DatetimeRequests>();
    }
}
