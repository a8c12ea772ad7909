/*
 * Sends one registered point as JSON with the current user's token and sorts the reply into
 * callbacks. Success receives the parsed message and the point, failure only the marker index, and
 * completion runs last.
 */
using Core;
using Map.Ombrelix;
using Map.Registration.Model;
using Net;

namespace Map.Registration.Request;

/// <summary>Posts a new point; the reply's code 2011 is success, any other failure; completion follows either.</summary>
public sealed class RegisteredPointRequest(string url, RegisteredPoint point, int markerIndex, Action? completion,
    Action<ResponseMessage, RegisteredPoint>? success, Action<int>? failure)
{
    public string Url => url;
    public RegisteredPoint Point => point;
    public int MarkerIndex => markerIndex;

    public void Send()
        => new OmbrelixRequest(url, "POST", CurrentUserData.token, point.ToJson(), response => OnReply(response.ResponseData)).Send();

    private void OnReply(string? text)
    {
        // An empty or null reply calls neither success nor failure, only completion, so completion
        // alone doesn't mean the point was registered.
        if (!string.IsNullOrEmpty(text))
        {
            if (ResponseMessage.TryParse(text, out var message) && message.statusCode == StatusCode.CREATE_SUCCESS) success?.Invoke(message, point);
            else failure?.Invoke(markerIndex);
        }
        completion?.Invoke();
    }
}
