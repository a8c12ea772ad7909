/*
 * Prepares one GET for a cluster's region information in the constructor and starts it through
 * Send, reporting each outcome under the cluster's id.
 */
using Map.Ombrelix;
using Net;

namespace Cloud.Request.Region;

/// <summary>The region-information request of one cluster (with the session's token cookie).</summary>
public sealed class RegionDataRequest
{
    private readonly string _url;
    private readonly string _clusterId;
    public readonly OmbrelixRequest ombrelixRequest;

    public RegionDataRequest(string clusterId, string? token, Action<string, OmbrelixResponse<string>> callBackText,
        Action<string> callBackError, Action<string> callBackNotFound)
    {
        _clusterId = clusterId;
        _url = RainRequestUrls.Region(clusterId);
        // The lambdas drop the request's own error arguments and pass only the cluster id, which
        // RegionDataRequests needs because its handlers are shared by all clusters.
        ombrelixRequest = new OmbrelixRequest(_url, "GET", token, r => callBackText(_clusterId, r),
            (_, _) => callBackError(_clusterId), (_, _) => callBackNotFound(_clusterId)) { Kind = "region" };
    }

    public string ClusterId => _clusterId;

    public string Url => _url;

    public void Send() => ombrelixRequest.Send();
}
