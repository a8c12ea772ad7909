namespace Net;

/// <summary>What kept the last failed server call from its answer; the retry popup says which.</summary>
public enum ConnectionFailure
{
    /// <summary>No connection to the server (refused, unknown host, no network, aborted).</summary>
    NoConnection,

    /// <summary>The server did not answer within the call's time-out.</summary>
    TimedOut,

    /// <summary>The server answered, but with an error status (a 500, a 404 ...) or with something that is no reply.</summary>
    ServerError,
}
