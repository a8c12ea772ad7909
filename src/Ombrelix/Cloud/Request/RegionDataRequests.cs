/*
 * Asks for the region information of each cluster in RegionData and reduces every outcome to a
 * Report call. The cluster ids are copied once at construction and size the completion counter;
 * Build turns them into requests, and Send starts these. Text replies are parsed and checked
 * before they count as a success. Retry reuses the same ids, counter and callbacks, so a second
 * round ends in the same finish callback as the first.
 */
using Cloud.Model;
using Cloud.Request.Region;
using Core;
using Interface.RetryConnection;
using Map.Ombrelix;
using Ombrelix.Engine;

namespace Cloud.Request;

/// <summary>
/// The region requests of every cluster, sent at once. Each outcome is reported as (cluster, reply or none,
/// status); the finish callback runs once, after the last. A reply that cannot be read counts as an error.
/// </summary>
public sealed class RegionDataRequests : IRetryConnection, IDisposable
{
    private readonly RegionData _regionDatas;
    private readonly List<string> _clusterIDs;
    private readonly Action<string, NewAPIPawrRainInfoResponse?, RainDataStatus> _callBackEachRequest;
    private readonly CheckResponseComplete _checkResponses;
    private List<RegionDataRequest> regionDataRequests = new();

    public RegionDataRequests(RegionData regionDatas, Action<string, NewAPIPawrRainInfoResponse?, RainDataStatus> callBackEachRequest, Action callBackFinishAllRequest)
    {
        _regionDatas = regionDatas;
        _callBackEachRequest = callBackEachRequest;
        _clusterIDs = regionDatas.ClusterLinkRadar.Keys.ToList();
        _checkResponses = new CheckResponseComplete(_clusterIDs.Count, callBackFinishAllRequest);
        Build();
    }

    public IReadOnlyList<string> ClusterIDs => _clusterIDs;

    public void Send()
    {
        if (_clusterIDs.Count == 0)
        {
            _checkResponses.FoceComplete();
            return;
        }
        foreach (var request in regionDataRequests.ToArray()) request.Send();
    }

    /// <summary>Sends every region request again, with the error and reply counts back at zero.</summary>
    public void Retry()
    {
        // AddRegion does not lower this count on a success. If three of three clusters failed and
        // then succeed on retry, a leftover 3 would make IsHaveSuccessData test 3 < 3 and report
        // no data. Both counts go back before Send, since outcomes add to them.
        _regionDatas._countError = 0;
        _checkResponses.Reset();
        Build();
        Send();
    }

    public void Clear() => regionDataRequests.Clear();

    public void Dispose()
    {
        Clear();
        regionDataRequests = new List<RegionDataRequest>();
    }

    private void Build()
    {
        // Read at each build, so a retry carries the token the session holds then, not the one
        // from the first round.
        var token = CurrentUserData.token;
        regionDataRequests = _clusterIDs.Select(id => new RegionDataRequest(id, token, OnText, OnError, OnNotFound)).ToList();
    }

    private void OnText(string clusterId, OmbrelixResponse<string> response)
    {
        // A success needs both a parsed reply and a null Problem(); anything else is reported as
        // ERROR without a reply.
        if (JsonHelper.TryFromJson<NewAPIPawrRainInfoResponse>(response.ResponseData, out var reply) && reply!.Problem() is not { } problem)
            Report(clusterId, reply, RainDataStatus.SUCCESS);
        else
        {
            // A reply object exists here when parsing worked but Problem() objected; text that
            // gave no object is reported without this warning.
            if (reply is not null) Log.Warning($"Region reply of {clusterId} refused: {reply.Problem()}");
            Report(clusterId, null, RainDataStatus.ERROR);
        }
    }

    private void OnError(string clusterId) => Report(clusterId, null, RainDataStatus.ERROR);

    private void OnNotFound(string clusterId) => Report(clusterId, null, RainDataStatus.NOTFOUND);

    private void Report(string clusterId, NewAPIPawrRainInfoResponse? reply, RainDataStatus status)
    {
        // An exception in the callback is logged and not passed on, so that Check still runs and
        // the round can finish.
        try { _callBackEachRequest(clusterId, reply, status); }
        catch (Exception ex) { Log.Exception(ex); }
        _checkResponses.Check();
    }
}
