namespace Core.Config;

public sealed class ApiConfig
{
    /// <summary>Scheme and host of the rain API, without a trailing "/".</summary>
    public string RainApiDomain { get; set; } = "";

    /// <summary>Scheme and host of the web API, without a trailing "/".</summary>
    public string WebApiDomain { get; set; } = "";
}
