namespace Ombrelix.Server.WebApi;

/// <summary>The codes of the web API's reply envelope (not HTTP status codes).</summary>
public static class ApiStatus
{
    public const int Success = 2001;
    public const int SuccessWithNoData = 2002;
    public const int CreateSuccess = 2011;
    public const int UpdateSuccess = 2012;
    public const int InvalidParameter = 4001;
    public const int MaximumNumberExceeded = 4002;
    public const int AuthenticationError = 4011;
    public const int DataApiTimeout = 4081;
    public const int DuplicateDataInsertion = 4091;
    public const int InternalError = 5001;
    public const int ExternalServiceError = 5002;
}
