namespace Net;

public static class ApiStatusCodeChecker
{
    /// <summary>True when the code is neither <see cref="StatusCode.SUCCESS"/> nor <see cref="StatusCode.SUCCESS_WITH_NO_DATA"/>.</summary>
    public static bool CheckStatusCodeError(int statusCode)
        => statusCode != StatusCode.SUCCESS && statusCode != StatusCode.SUCCESS_WITH_NO_DATA;
}
