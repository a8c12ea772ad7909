/*
 * Groups the deployment's settings into sections that each start as a new object, so a section
 * absent from the JSON keeps its defaults. AppConfigReader fills the record and ConfigProvider
 * hands out its sections.
 */
using Ombrelix.Engine;

namespace Core.Config;

/// <summary>The deployment's configuration record, shipped as the resource "Config/Production".</summary>
public sealed class AppConfig
{
    public ApiConfig ApiConfig { get; set; } = new();
    public VersionConfig VersionConfig { get; set; } = new();
    public SurveyMonkeyPathConfig SurveyMonkeyPathConfig { get; set; } = new();
    public OpenStreetMapPathConfig OpenStreetMapPathConfig { get; set; } = new();
    public GoogleApiConfig GoogleApiConfig { get; set; } = new();
    public EnvironmentConfig EnvironmentConfig { get; set; } = new();
    /// <summary>
    /// Info applies when the record names no level.
    /// </summary>
    public LogLevel LoggingConfig { get; set; } = LogLevel.Info;
}
