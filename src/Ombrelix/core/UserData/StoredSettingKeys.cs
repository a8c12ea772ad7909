namespace Core;

/// <summary>Names of the engine's stored settings used by the client.</summary>
public static class StoredSettingKeys
{
    /// <summary>Integer: 1 once the how-to pages were shown after the first login; 0 when missing.</summary>
    public const string FIRST_USE = "first-use";

    /// <summary>Integer: the time-zone index confirmed after login.</summary>
    public const string TIMEZONE_INDEX = "timezoneindex";

    /// <summary>String: "1" from logout on.</summary>
    public const string FIRST_TIME_USE_APP = "first-time-use-app";
}
