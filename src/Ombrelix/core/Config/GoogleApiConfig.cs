namespace Core.Config;

public sealed class GoogleApiConfig
{
    /// <summary>Base address of the geocoding proxy used by reverse geocoding.</summary>
    public string Proxy { get; set; } = "";
}
