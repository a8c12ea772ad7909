/*
 * Prepares one GET for a cluster's screening mask in the constructor and starts it through Send.
 */
using Map.Ombrelix;

namespace Cloud.Request.Screening;

/// <summary>The screening-mask request of one cluster.</summary>
public sealed class ScreeningDataRequest
{
    private readonly string _url;
    private readonly RainDataParam _rainDataParam;
    public readonly OmbrelixRequest ombrelixRequest;

    public ScreeningDataRequest(string clusterId, Action<RainDataParam?, OmbrelixResponse<byte[]>> callBackDataAsByte,
        Action<bool, string?> callbackError, Action<bool, string?> callbackNotFound, MapInfo? geometry = null)
    {
        // ScreeningDataRequests reads the cluster id from the param its reply callback receives;
        // without a known id the mask is counted but not reported.
        _rainDataParam = new RainDataParam(clusterId, isExistKey: true);
        _url = RainRequestUrls.Screening(clusterId);
        // The reply size limit is the geometry's MaxRecordBytes, or GridBytes(0, 0) when no
        // geometry is given.
        ombrelixRequest = new OmbrelixRequest(_url, "GET", _rainDataParam, callBackDataAsByte, callbackError, callbackNotFound)
        {
            Kind = "mask",
            MaxResponseBytes = geometry?.MaxRecordBytes ?? Net.ReplyLimits.GridBytes(0, 0),
        };
    }

    public string Url => _url;

    public void Send() => ombrelixRequest.Send();
}
