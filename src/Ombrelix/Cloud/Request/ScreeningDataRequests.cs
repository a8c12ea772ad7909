using Cloud.Model;
using Cloud.Request.Screening;
using Map.Ombrelix;
using Ombrelix.Engine;

namespace Cloud.Request;

/// <summary>
/// The mask requests of the clusters with a known geometry (phone: the current cluster), sent at once. Only
/// successes are reported; every outcome counts towards the one finish callback.
/// </summary>
public sealed class ScreeningDataRequests : IDisposable
{
    private readonly List<string> _clusterIDs;
    private readonly Action<RainDataParam, OmbrelixResponse<byte[]>> _callBackEachRequest;
    private readonly CheckResponseComplete _checkResponses;
    private List<ScreeningDataRequest> screeningDataRequests;

    public ScreeningDataRequests(MapData maps, Action<RainDataParam, OmbrelixResponse<byte[]>> callBackEachRequest, Action callBackFinishAllRequest)
    {
        _clusterIDs = maps.GetClusters();
        _callBackEachRequest = callBackEachRequest;
        _checkResponses = new CheckResponseComplete(_clusterIDs.Count, callBackFinishAllRequest);
        screeningDataRequests = _clusterIDs.Select(id => new ScreeningDataRequest(id, OnBytes, (_, _) => OnError(), (_, _) => _checkResponses.Check(), maps.GetMapInfo(id))).ToList();
    }

    public IReadOnlyList<string> ClusterIDs => _clusterIDs;

    /// <summary>Runs for each mask request that failed (not for "not found"), before it is counted.</summary>
    public Action? Failed { get; init; }

    public void Send()
    {
        // Without clusters no outcome would advance the counter, and the grid step that follows
        // would not start.
        if (_clusterIDs.Count == 0)
        {
            _checkResponses.FoceComplete();
            return;
        }
        foreach (var request in screeningDataRequests.ToArray()) request.Send();
    }

    public void Dispose()
    {
        screeningDataRequests.Clear();
        screeningDataRequests = new List<ScreeningDataRequest>();
    }

    private void OnError()
    {
        try { Failed?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex); }
        _checkResponses.Check();
    }

    private void OnBytes(RainDataParam? param, OmbrelixResponse<byte[]> response)
    {
        try
        {
            // A reply without a cluster, or for one outside this set, is not handed on.
            if (param?.ClusterID is { } cluster && _clusterIDs.Contains(cluster)) _callBackEachRequest(param, response);
        }
        catch (Exception ex) { Log.Exception(ex); }
        // Stands after the try block, so a skipped reply or a failing callback counts as well.
        _checkResponses.Check();
    }
}
