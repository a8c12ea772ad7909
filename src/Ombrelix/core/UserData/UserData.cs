namespace Core;

/// <summary>The persisted user record; the member order is the file's.</summary>
public sealed class UserData
{
    public string? token;
    public string? language;
    public int timezoneId;
    public string? radarId;
    public string? clusterId;
}
