/*
 * Checks how the configuration record is loaded, completed with defaults and overridden, and how
 * the endpoint addresses are built from it. ConfigProvider is static: a test installs a component
 * whose loadText returns JSON, then reads sections through the provider or addresses through
 * ConstantConfig. The record is read at the first access to a section, not when the component is
 * installed. Overrides are held apart from the record, so they may be applied before or after it.
 */
using Core.Config;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.Config;

/// <summary>
/// Tests in one xUnit collection don't run in parallel, which matters here because they replace
/// shared static configuration.
/// </summary>
[Collection(CurrentUserState.Name)]
public class ConfigTests : ClientTest
{

    /// <summary>
    /// Replaces the component, and with it any record loaded earlier, so the next read of a section
    /// sees this JSON.
    /// </summary>
    private static void UseRecord(string json)
        => ConfigProvider.confgiComponent = new ConfigComponent { loadText = _ => json };

    /// <summary>
    /// Reports each load through the callback and also pins the name under which the record is
    /// asked for.
    /// </summary>
    private static ConfigComponent UseCountingRecord(string json, Action onLoad)
    {
        var component = new ConfigComponent { loadText = name => { Assert.Equal("Config/Production", name); onLoad(); return json; } };
        ConfigProvider.confgiComponent = component;
        return component;
    }

    [Fact]
    public void Shipped_record_is_complete_and_asks_for_the_embedded_server()
    {
        // A component without its own loadText reads the record shipped with the client.
        ConfigProvider.confgiComponent = new ConfigComponent();

        Assert.Equal("", ConfigProvider.ApiConfig.RainApiDomain);
        // Follows from the empty rain domain above: with no address to call, the client has to
        // bring its own server.
        Assert.True(ConfigProvider.NeedsEmbeddedServer);
        Assert.Equal(1.0f, ConfigProvider.VersionConfig.WinVersion);
        Assert.Equal(("HBSL358", "HHJKWMC"), (ConfigProvider.SurveyMonkeyPathConfig.PathJP, ConfigProvider.SurveyMonkeyPathConfig.PathEN));
        Assert.EndsWith("/", ConfigProvider.SurveyMonkeyPathConfig.Domain);
        Assert.EndsWith("/", ConfigProvider.OpenStreetMapPathConfig.URL);
        Assert.Equal("", ConfigProvider.EnvironmentConfig.Notice);
        Assert.Equal(LogLevel.Info, ConfigProvider.LoggingConfig);
    }

    [Fact]
    public void Record_is_loaded_once_and_unset_fields_take_their_defaults()
    {
        var loads = 0;
        UseCountingRecord("""{ "ApiConfig": { "RainApiDomain": "https://rain" }, "SurveyMonkeyPathConfig": null, "LoggingConfig": "Warning" }""", () => loads++);

        // Three kinds of gap are covered below: a field missing from a section that is present, a
        // section set to null and a section left out. Each gets its default.
        Assert.Equal("https://rain", ConfigProvider.ApiConfig.RainApiDomain);
        Assert.Equal("", ConfigProvider.ApiConfig.WebApiDomain);
        Assert.Equal("HBSL358", ConfigProvider.SurveyMonkeyPathConfig.PathJP);
        Assert.Equal(1.0f, ConfigProvider.VersionConfig.IOSVersion);
        Assert.Equal(LogLevel.Warning, ConfigProvider.LoggingConfig);
        // Five reads over four sections caused one load, so the record is cached as a whole and
        // not per section.
        Assert.Equal(1, loads);
    }

    [Fact]
    public void A_log_level_given_at_run_time_wins_over_the_records()
    {
        UseRecord("""{ "LoggingConfig": "Warning" }""");

        ConfigProvider.LogLevelOverride = LogLevel.Debug;
        Assert.Equal(LogLevel.Debug, ConfigProvider.LoggingConfig);
        // Null lifts the override and the record's level shows again, without the record being
        // installed anew.
        ConfigProvider.LogLevelOverride = null;
        Assert.Equal(LogLevel.Warning, ConfigProvider.LoggingConfig);
    }

    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{ not json", "not a valid configuration record")]
    [InlineData("null", "is empty")]
    [InlineData("""{ "LoggingConfig": "Loud" }""", "not a valid configuration record")]
    public void Missing_or_broken_record_fails_with_a_clear_message(string? json, string message)
    {
        ConfigProvider.confgiComponent = new ConfigComponent { loadText = _ => json };

        // The failure surfaces at this first read. Null from loadText means there is no record,
        // while the text "null" is valid JSON that yields no object, hence the different messages.
        var e = Assert.Throws<ConfigException>(() => ConfigProvider.ApiConfig);
        Assert.Contains("Config/Production", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Endpoints_join_base_and_path()
    {
        UseRecord("""{ "ApiConfig": { "RainApiDomain": "https://rain.example", "WebApiDomain": "https://web.example" } }""");

        Assert.Equal("https://rain.example/talvek/appinfo", ConstantConfig.AppInfoAPI);
        Assert.Equal("https://rain.example/talvek/data", ConstantConfig.RainDataAPI);
        Assert.Equal("https://rain.example/talvek/data/screening", ConstantConfig.ScreeningDataAPI);
        Assert.Equal("https://web.example/api/version/info", ConstantConfig.VersionInfoAPI);
        Assert.Equal("https://web.example/api/auth", ConstantConfig.AuthAPI);
        Assert.Equal("https://web.example/api/myRadar/radars", ConstantConfig.MyRadarsAPI);
        Assert.Equal("https://web.example/api/myRadar/name", ConstantConfig.MyRadarsNameAPI);
        // Two names share one address here, as do the two for points below, so changing one path
        // must keep its partner in step.
        Assert.Equal(ConstantConfig.MyRadarsNameAPI, ConstantConfig.MyRadarNameAPI);
        Assert.Equal("https://web.example/api/myPoints", ConstantConfig.MyPointsAPI);
        Assert.Equal(ConstantConfig.MyPointsAPI, ConstantConfig.DeleteMyPointsAPI);
        Assert.Equal("https://web.example/api/rainfall", ConstantConfig.RainfallAPI);
        Assert.Equal("https://web.example/api/mail", ConstantConfig.MailAPI);
        Assert.Equal("https://web.example/api/mail/edit", ConstantConfig.MailEditAPI);
        Assert.Equal("https://web.example/api/mail/delete", ConstantConfig.DeleteMailAPI);
        Assert.Equal("https://web.example/api/mail/config", ConstantConfig.MailConfigAPI);
        Assert.False(ConfigProvider.NeedsEmbeddedServer);
    }

    [Fact]
    public void A_base_ending_in_a_slash_is_not_normalised()
    {
        UseRecord("""{ "ApiConfig": { "RainApiDomain": "https://rain/", "WebApiDomain": "https://web/" } }""");

        Assert.Equal("https://rain//talvek/data", ConstantConfig.RainDataAPI);
        Assert.Equal("https://web//api/auth", ConstantConfig.AuthAPI);
    }

    [Fact]
    public void Overrides_apply_before_and_after_loading_and_later_ones_win()
    {
        ConfigProvider.ApplyOverrides(new EndpointOverrides(RainApi: "http://127.0.0.1:5001", Tiles: "http://127.0.0.1:5003"));
        UseRecord("""{ "ApiConfig": { "RainApiDomain": "https://rain", "WebApiDomain": "" }, "GoogleApiConfig": { "Proxy": "https://geo" } }""");

        Assert.Equal("http://127.0.0.1:5001/talvek/data", ConstantConfig.RainDataAPI);
        // The rain address is set but the web domain is empty, and one missing domain is enough to
        // need the embedded server.
        Assert.True(ConfigProvider.NeedsEmbeddedServer);

        // Members left out are null and leave earlier overrides alone: rain stays on port 5001 and
        // tiles on 5003, while web and geocoding are added.
        ConfigProvider.ApplyOverrides(new EndpointOverrides(WebApi: "http://127.0.0.1:5002", Geocoding: "http://127.0.0.1:5002"));

        Assert.Equal("http://127.0.0.1:5002/api/auth", ConstantConfig.AuthAPI);
        Assert.Equal("http://127.0.0.1:5001/talvek/data", ConstantConfig.RainDataAPI);
        Assert.Equal("http://127.0.0.1:5002", ConfigProvider.GoogleApiConfig.Proxy);
        Assert.Equal("http://127.0.0.1:5003", ConfigProvider.TilesAddress);
        Assert.False(ConfigProvider.NeedsEmbeddedServer);
    }
}
