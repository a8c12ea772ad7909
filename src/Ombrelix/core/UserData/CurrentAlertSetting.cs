namespace Core;

/// <summary>The alert settings of the point whose alert page is open.</summary>
public static class CurrentAlertSetting
{
    public static string? pointCode;
    public static string? mailAddress;

    /// <summary>Time-zone identifier of the alert settings.</summary>
    public static string? timeZone;

    /// <summary>"en" or "jp" when sent; "English" or "Japanese" while edited.</summary>
    public static string? language;

    /// <summary>Start of the notification hours, "HHmm".</summary>
    public static string? sendStartTime;

    /// <summary>End of the notification hours, "HHmm".</summary>
    public static string? sendEndTime;

    public static int rainCloudAlertSetting;
    public static int rainfallAmountAlertSetting;

    /// <summary>Re-notification interval in minutes.</summary>
    public static int alertInterval;
}
