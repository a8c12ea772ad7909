namespace Core.Config;

public sealed class OpenStreetMapPathConfig
{
    /// <summary>Address of the map data licence page, ending in "/"; "en" or "ja" is appended.</summary>
    public string URL { get; set; } = "";
}
