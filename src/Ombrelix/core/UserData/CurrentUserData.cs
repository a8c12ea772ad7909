namespace Core;

/// <summary>The current user's state, read by every screen; persisted by <see cref="UserDataUtils"/>. Kept in the session.</summary>
public static class CurrentUserData
{
    /// <summary>The complete cookie text "X-Talvek-Token=" + value; never logged.</summary>
    public static string? token { get => ClientSession.Current.User.token; set => ClientSession.Current.User.token = value; }

    /// <summary>"English" or "Japanese"; empty after logout.</summary>
    public static string? language { get => ClientSession.Current.User.language; set => ClientSession.Current.User.language = value; }

    /// <summary>Index into the time-zone list.</summary>
    public static int timezoneId { get => ClientSession.Current.User.timezoneId; set => ClientSession.Current.User.timezoneId = value; }

    public static string? radarId { get => ClientSession.Current.User.radarId; set => ClientSession.Current.User.radarId = value; }
    public static string? clusterId { get => ClientSession.Current.User.clusterId; set => ClientSession.Current.User.clusterId = value; }
}
