/*
 * Turns a cluster's list of times into one grid request each and funnels every ending (bytes,
 * error, not found or a request that could not be built) through Report, which passes it to the
 * per-request callback and then counts it. The counter is set to the number of times at
 * construction, so completion relies on one Report per request. Nothing goes out until Send.
 */
using Cloud.Model;
using Map.Ombrelix;
using Ombrelix.Engine;

namespace Cloud.Request.Rain;

/// <summary>The grid requests of one cluster, one per time, sent at once; the finish callback runs after the last outcome.</summary>
public sealed class DatetimeRequests : IDisposable
{
    private readonly string _clusterID;
    public readonly List<string> datetimes;
    private readonly Action<RainDataParam, RainDataStatus, OmbrelixResponse<byte[]>?> _callBackEachRequest;
    private readonly CheckResponseComplete _checkResponse;
    private List<RainDataRequest> rainDataRequests;

    public DatetimeRequests(string clusterID, List<string> datetimes, Action<RainDataParam, RainDataStatus, OmbrelixResponse<byte[]>?> callBackEachRequest, Action callBackFinishAllRequest,
        MapInfo? geometry = null)
    {
        _clusterID = clusterID;
        this.datetimes = datetimes;
        _callBackEachRequest = callBackEachRequest;
        _checkResponse = new CheckResponseComplete(datetimes.Count, callBackFinishAllRequest);
        rainDataRequests = datetimes.Select(t => new RainDataRequest(clusterID, t, OnBytes,
            (_, time) => Report(new RainDataParam(_clusterID, time), RainDataStatus.ERROR, null),
            (_, time) => Report(new RainDataParam(_clusterID, time), RainDataStatus.NOTFOUND, null), geometry)).ToList();
    }

    public string ClusterID => _clusterID;

    public IReadOnlyList<RainDataRequest> Requests => rainDataRequests;

    public void Send()
    {
        // Without times no Report would ever run, so completion is forced here.
        if (datetimes.Count == 0)
        {
            _checkResponse.FoceComplete();
            return;
        }
        // Loops over a copy, because an outcome reported during the loop may lead to Dispose,
        // which clears the list being walked.
        foreach (var request in rainDataRequests.ToArray())
        {
            // A request that cannot be built still ends, or the set would never complete.
            if (!request.Send()) Report(request.Param, RainDataStatus.ERROR, null);
        }
    }

    /// <summary>
    /// Only drops the references; a request already sent is not cancelled here and can still
    /// report.
    /// </summary>
    public void Dispose()
    {
        rainDataRequests.Clear();
        rainDataRequests = new List<RainDataRequest>();
    }

    private void OnBytes(RainDataParam? param, OmbrelixResponse<byte[]> response)
        => Report(param ?? new RainDataParam(_clusterID, (string?)null), RainDataStatus.SUCCESS, response);

    private void Report(RainDataParam param, RainDataStatus status, OmbrelixResponse<byte[]>? response)
    {
        // A throwing callback is logged so that its outcome is still counted.
        try { _callBackEachRequest(param, status, response); }
        catch (Exception ex) { Log.Exception(ex); }
        _checkResponse.Check();
    }
}
