/*
 * Checks how the radar list is built from configuration and which times a cluster offers. The
 * catalogue tests feed in-memory settings to ConfiguredRadarCatalogue and look at the radars, the
 * clusters or the start-up error that result; the timeline test calls ClusterTimeline directly
 * with a fixed moment.
 */
using Microsoft.Extensions.Configuration;
using Ombrelix.Server.Rain;

namespace Ombrelix.Server.Tests.Rain;

public class RadarCatalogueTests
{
    [Fact]
    public void Without_settings_six_radars_are_served_two_of_them_in_one_cluster()
    {
        var catalogue = ConfiguredRadarCatalogue.FromConfiguration(new ConfigurationBuilder().Build());

        Assert.Equal(6, catalogue.Radars.Count);
        Assert.Equal(5, catalogue.ClusterIds.Count);
        // These two share a cluster, which is why six radars make only five cluster ids.
        Assert.Equal(["suita", "kobe"], catalogue.InCluster(DefaultRadars.KansaiClusterId).Select(r => r.RadarId));
        Assert.All(catalogue.Radars, r => Assert.Equal((60_000, 1), (r.RadiusMetres, r.ObservationIntervalMinutes)));
        Assert.Empty(catalogue.InCluster("nowhere"));
        Assert.Null(catalogue.Find("nowhere"));
    }

    [Fact]
    public void Settings_replace_the_default_radars()
    {
        var catalogue = ConfiguredRadarCatalogue.FromConfiguration(Settings(("RadarId", "sendai"), ("ClusterId", "tohoku"), ("RadarName", "Sendai"),
            ("Latitude", "38.27"), ("Longitude", "140.87"), ("RadiusMetres", "80000"), ("ObservationIntervalMinutes", "5")));

        var radar = Assert.Single(catalogue.Radars);
        Assert.Equal(new CatalogueRadar("sendai", "tohoku", "Sendai", 38.27, 140.87, 80_000, 5), radar);
        // Find must return the very instance held in the list, whereas the line above compares by
        // value.
        Assert.Same(radar, catalogue.Find("sendai"));
    }

    [Theory]
    [InlineData("ClusterId", "")]
    [InlineData("RadiusMetres", "0")]
    [InlineData("ObservationIntervalMinutes", "0")]
    [InlineData("Latitude", "95")]
    public void A_radar_setting_that_cannot_work_stops_the_start_with_a_reason(string key, string value)
    {
        // Each case changes or adds a single entry, and the error has to mention the radar
        // settings.
        var entries = new Dictionary<string, string> { ["RadarId"] = "r", ["ClusterId"] = "c", ["Latitude"] = "35", ["Longitude"] = "135" };
        entries[key] = value;
        var error = Assert.Throws<InvalidOperationException>(() =>
            ConfiguredRadarCatalogue.FromConfiguration(Settings(entries.Select(e => (e.Key, e.Value)).ToArray())));
        Assert.Contains("Radar", error.Message);
    }

    [Fact]
    public void A_five_minute_cluster_offers_times_on_its_own_steps()
    {
        // With steps of 5 minutes, 06:07:40 is rounded down to 06:05, not to the nearest step. The
        // times offered then run from 05:05 to 06:35: 60 / 5 + 1 = 13 observations and 30 / 5 = 6
        // forecasts.
        var timeline = ClusterTimeline.At(new DateTime(2025, 7, 14, 6, 7, 40, DateTimeKind.Utc), 5, 0, new RainSettings());

        Assert.Equal(new DateTime(2025, 7, 14, 6, 5, 0, DateTimeKind.Utc), timeline.Reference);
        // An hour of observations, both ends included, then half an hour of forecasts.
        Assert.Equal(13 + 6, timeline.Times.Count);
        Assert.Equal(timeline.Reference.AddMinutes(-60), timeline.Times[0]);
        Assert.True(timeline.Offers(timeline.Reference.AddMinutes(30)));
        // One minute past the reference is inside the window but between two steps, so it is
        // refused; 05:00 is on a step but before the window.
        Assert.False(timeline.Offers(timeline.Reference.AddMinutes(1)));
        Assert.True(timeline.Offers(timeline.Times[0]));
        Assert.False(timeline.Offers(timeline.Times[0].AddMinutes(-5)));
    }

    /// <summary>
    /// Puts the entries under index 0 of the Radars section, so the configuration describes exactly
    /// one radar.
    /// </summary>
    private static IConfiguration Settings(params (string Key, string Value)[] radar) =>
        new ConfigurationBuilder().AddInMemoryCollection(radar.Select(e => new KeyValuePair<string, string?>($"Radars:0:{e.Key}", e.Value))).Build();
}
