/*
 * Builds one grid request in the constructor and starts it on Send, whose result tells the caller
 * whether any callback can be expected.
 */
using Map.Ombrelix;

namespace Cloud.Request.Rain;

/// <summary>The rain-grid request of one cluster at one time. An empty cluster builds no request.</summary>
public sealed class RainDataRequest
{
    private readonly string _url = "";
    private readonly RainDataParam _rainDataParam;
    public readonly OmbrelixRequest? ombrelixRequest;

    public RainDataRequest(string clusterId, string targetTime, Action<RainDataParam?, OmbrelixResponse<byte[]>> callBackDataAsByte,
        Action<bool, string?> callbackError, Action<bool, string?> callbackNotFound, MapInfo? geometry = null)
    {
        _rainDataParam = new RainDataParam(clusterId, targetTime);
        // Leaves the request null and the URL empty, so Send returns false and the caller must
        // report the outcome itself.
        if (string.IsNullOrEmpty(clusterId)) return;
        _url = RainRequestUrls.Grid(targetTime, clusterId);
        // The size limit follows the cluster's grid; with no geometry it is what GridBytes gives
        // for zero columns and rows.
        ombrelixRequest = new OmbrelixRequest(_url, "GET", _rainDataParam, callBackDataAsByte, callbackError, callbackNotFound)
        {
            Kind = "grid",
            MaxResponseBytes = geometry?.MaxRecordBytes ?? Net.ReplyLimits.GridBytes(0, 0),
        };
    }

    public RainDataParam Param => _rainDataParam;

    public string Url => _url;

    public bool Send()
    {
        if (ombrelixRequest is null) return false;
        ombrelixRequest.Send();
        return true;
    }
}
