/*
 * Feeds in-memory configuration through the rain service registration and checks the settings that
 * come out. Good values must reach RainSettings and give the expected levels, and unusable ones
 * must be refused during registration.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Ombrelix.Server.Rain;

namespace Ombrelix.Server.Tests.Rain;

public class RainSettingsTests
{
    [Fact]
    public void Configured_level_thresholds_replace_the_defaults_rather_than_adding_to_them()
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(
            new[] { 2.0, 4, 8, 16, 32, 64 }.Select((v, i) => new KeyValuePair<string, string?>($"Rain:LevelThresholdsMmPerHour:{i}", v.ToString()))).Build();
        using var services = new ServiceCollection().AddRainServices(configuration).BuildServiceProvider();

        var settings = services.GetRequiredService<RainSettings>();
        Assert.Equal([2.0, 4, 8, 16, 32, 64], settings.LevelThresholds);
        var levels = new RainLevels(settings.LevelThresholds);
        // A level counts the thresholds reached, and a threshold itself belongs to the higher
        // level: 1.9 gives 0, 2 gives 1, 3.9 still 1, 4 gives 2, and 500 stops at 6.
        Assert.Equal([0, 1, 1, 2, 5, 6], new[] { 1.9f, 2f, 3.9f, 4f, 32f, 500f }.Select(levels.LevelOf).Select(l => (int)l));
    }

    [Theory]
    [InlineData("Rain:LevelThresholdsMmPerHour:0", "99")]
    [InlineData("Rain:LatMeshDegrees", "0")]
    [InlineData("Rain:ObservationWindowMinutes", "0")]
    public void Settings_that_cannot_work_stop_the_start_with_a_reason(string key, string value)
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection([new(key, value)]).Build();
        // The exception must come from AddRainServices itself, before a provider is built or a
        // setting resolved.
        var error = Assert.Throws<InvalidOperationException>(() => new ServiceCollection().AddRainServices(configuration));
        Assert.Contains("Rain", error.Message);
    }
}
