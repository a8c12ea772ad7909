/*
 * Gives names to values that arrive in the reply body as ResponseMessage.statusCode, so a failure
 * code can come with an HTTP exchange that itself succeeded.
 */
namespace Net;

/// <summary>The web API's envelope codes (not HTTP status codes).</summary>
public static class StatusCode
{
    public const int SUCCESS = 2001;
    /// <summary>
    /// Also a success: a comparison with SUCCESS alone would miss it.
    /// </summary>
    public const int SUCCESS_WITH_NO_DATA = 2002;
    public const int CREATE_SUCCESS = 2011;
    public const int UPDATE_SUCCESS = 2012;
    public const int INVALID_PARAMETER = 4001;
    public const int MAXIMUM_NUMBER_EXCEEDED = 4002;
    public const int AUTHENTICATION_ERROR = 4011;
    public const int DATA_API_TIMEOUT = 4081;
    public const int DUPLICATE_DATA_INSERTION = 4091;
    public const int INTERNAL_ERROR = 5001;
    public const int EXTERNAL_SERVICE_ERROR = 5002;
}
