namespace Core.Config;

public sealed class EnvironmentConfig
{
    /// <summary>Short text appended to the version line in the menu.</summary>
    public string Notice { get; set; } = "";
}
