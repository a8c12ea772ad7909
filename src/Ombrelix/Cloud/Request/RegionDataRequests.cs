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

    /// <summary>Reads a region reply; null, with <paramref name="problem"/> saying why, for one that is none or cannot be used (<see cref="NewAPIPawrRainInfoResponse.Problem"/>).</summary>
    public static NewAPIPawrRainInfoResponse? Read(string? text, out string? problem)
    {
        if (!JsonHelper.TryFromJson<NewAPIPawrRainInfoResponse>(text, out var reply) || reply is null)
        {
            problem = "not a region reply";
            return null;
        }
        problem = reply.Problem();
        return problem is null ? reply : null;
    }

    private void OnText(string clusterId, OmbrelixResponse<string> response)
    {
        if (Read(response.ResponseData, out var problem) is { } reply)
            Report(clusterId, reply, RainDataStatus.SUCCESS);
        else
        {
            Log.Warning($"region reply refused: GET {response.RequestURL} status {response.ResponseCode}: {problem}");
            Net.PAWRConnector.LastFailure = Net.ConnectionFailure.ServerError;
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
