/*
 * Exposes a request's outcome flags, caller data and continuations; in OmbrelixRequest, Send
 * starts the exchange and its completion picks the continuation to run.
 */
using Net;

namespace Map.Ombrelix;

public interface IWebRequest
{
    bool IsError { get; }
    bool IsNetworkError { get; }
    /// <summary>
    /// OmbrelixRequest tests this before reporting a failure, so a 404 leaves HttpOK as it was.
    /// </summary>
    bool IsNotFound { get; }
    HttpExchange Request { get; }
    RainDataParam? rainDataParam { get; }
    Action<RainDataParam?, OmbrelixResponse<byte[]>>? callBackDataAsByte { get; }
    Action<OmbrelixResponse<string>>? callBackDataAsText { get; }
    Action<bool, string?>? callBackNotFound { get; }
    Action<bool, string?>? callBackError { get; }
    void Send();
}
