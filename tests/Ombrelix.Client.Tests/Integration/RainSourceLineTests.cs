/*
 * Logs the real app in against the reference server, checks the source reported for the clusters,
 * and reads the age label once in English and once in Japanese.
 */
using Cloud;
using Cloud.Model;
using Core;
using Core.Config;
using Ombrelix.Client.Tests.UserData;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.Integration;

/// <summary>The line beside the data's age says where the shown radar's rain comes from, in the real app against the reference server.</summary>
public sealed class RainSourceLineTests
{
    [Fact]
    public async Task The_reference_server_s_simulated_rain_is_named_beside_the_data_s_age_in_the_user_s_language()
    {
        using var folder = new TempFolder();
        await using var app = await AppHarness.LoggedInAsync(folder.Path);
        app.Runtime.MakeCurrent();
        var weather = WeatherController.Instance!;
        Assert.All(weather.RainSources.Values, s => Assert.Equal(RainSourceInfo.Synthetic, s!.kind));
        // Assert.All passes on an empty collection, so this count is what proves that the clusters
        // have their sources.
        Assert.Equal(weather.Clusters.Count, weather.RainSources.Count);

        var age = app.Awake.MapCanvas!.GetComponent<global::Map.MapScreenView>()!.Slider.Controller.dataAge!;
        app.Frames(2);
        Assert.Matches("^Data (up to date|[0-9]+ min old) · Simulated rain$", age.text);

        // Setting the language does not touch the label here; the frames that follow give the
        // slider time to rewrite it.
        CurrentUserData.language = Const.JAPANESE;
        app.Frames(2);
        Assert.EndsWith(" · シミュレーションの雨", age.text);
    }
}
