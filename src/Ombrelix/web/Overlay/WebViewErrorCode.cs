namespace Web.Overlay;

/// <summary>Error codes of the overlay's page-error notification (HTTP failures report their status instead).</summary>
public static class WebViewErrorCode
{
    public const int ConnectionFailed = -1;
    public const int Timeout = -2;
    public const int TooManyRedirects = -3;
    public const int Unsupported = -4;

    /// <summary>A reply arrived but could not be read as a page.</summary>
    public const int Unreadable = -5;
}
