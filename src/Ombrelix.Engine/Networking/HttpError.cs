namespace Ombrelix.Engine;

/// <summary>How an HTTP request ended.</summary>
public enum HttpError
{
    /// <summary>A 2xx reply arrived.</summary>
    None,

    /// <summary>No usable reply: connection refused, unknown host, no route, connection lost mid-reply.</summary>
    ConnectionError,

    /// <summary>The request's time-out passed before the reply was complete.</summary>
    Timeout,

    /// <summary>The app aborted the request.</summary>
    Aborted,

    /// <summary>A reply arrived with a status other than 2xx; its code, headers and body are kept.</summary>
    ProtocolError,

    /// <summary>A reply arrived but broke the request's limits: a body larger than allowed, or in an encoding the app does not read.</summary>
    Refused,
}
