namespace Core;

/// <summary>The current user's state, read by every screen; persisted by <see cref="UserDataUtils"/>.</summary>
public static class CurrentUserData
{
    /// <summary>The complete cookie text "X-Talvek-Token=" + value; never logged.</summary>
    public static string? token;

    /// <summary>"English" or "Japanese"; empty after logout.</summary>
    public static string? language;

    /// <summary>Index into the time-zone list.</summary>
    public static int timezoneId;

    public static string? radarId;
    public static string? clusterId;
}
