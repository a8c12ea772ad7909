namespace Core;

/// <summary>The alert settings of the point whose alert page is open.</summary>
public static class CurrentAlertSetting
{
    public static string? pointCode { get => ClientSession.Current.Alert.pointCode; set => ClientSession.Current.Alert.pointCode = value; }
    public static string? mailAddress { get => ClientSession.Current.Alert.mailAddress; set => ClientSession.Current.Alert.mailAddress = value; }

    /// <summary>Time-zone identifier of the alert settings.</summary>
    public static string? timeZone { get => ClientSession.Current.Alert.timeZone; set => ClientSession.Current.Alert.timeZone = value; }

    /// <summary>"en" or "jp" when sent; "English" or "Japanese" while edited.</summary>
    public static string? language { get => ClientSession.Current.Alert.language; set => ClientSession.Current.Alert.language = value; }

    /// <summary>Start of the notification hours, "HHmm".</summary>
    public static string? sendStartTime { get => ClientSession.Current.Alert.sendStartTime; set => ClientSession.Current.Alert.sendStartTime = value; }

    /// <summary>End of the notification hours, "HHmm".</summary>
    public static string? sendEndTime { get => ClientSession.Current.Alert.sendEndTime; set => ClientSession.Current.Alert.sendEndTime = value; }

    public static int rainCloudAlertSetting { get => ClientSession.Current.Alert.rainCloudAlertSetting; set => ClientSession.Current.Alert.rainCloudAlertSetting = value; }
    public static int rainfallAmountAlertSetting { get => ClientSession.Current.Alert.rainfallAmountAlertSetting; set => ClientSession.Current.Alert.rainfallAmountAlertSetting = value; }

    /// <summary>Re-notification interval in minutes.</summary>
    public static int alertInterval { get => ClientSession.Current.Alert.alertInterval; set => ClientSession.Current.Alert.alertInterval = value; }
}
