/*
 * Checks the grey discs and messages shown over radars whose data is missing. Build sets up a map
 * screen, a message manager and the cloud script; tests then report cluster statuses to the script
 * as the weather controller would. Greyed and Shown reduce the result to radar ids and message
 * texts. Discs come from failed regions and from clusters without usable rain at the chosen time,
 * while their positions and sizes are in map units and so depend on the map's view.
 */
using Cloud;
using Cloud.Model;
using Display;
using GrayOut.View;
using Map.Overlays;
using Map.Radar;
using Map.Radar.Model;
using Ombrelix.Client.Tests.Map.Support;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Ombrelix.Client.Tests.Display;

public sealed class MissingRadarOverlayTests
{
    private static RadarItem Radar(string id, string cluster, float lat, float lon) => new() { radarId = id, clusterId = cluster, lat = lat, lon = lon, radius = 30000 };

    /// <summary>A single-radar cluster, a synthetic cluster of two radars and a healthy one, all near Osaka.</summary>
    private static readonly RadarItem[] Radars =
    [
        Radar("single", "a", 34.70f, 135.40f),
        Radar("syn1", "s", 34.60f, 135.60f),
        Radar("syn2", "s", 34.62f, 135.70f),
        Radar("healthy", "ok", 34.80f, 135.50f),
    ];

    private static (MapScreenFixture screen, CloudScript clouds, GrayOutMessageManager messages) Build()
    {
        var screen = new MapScreenFixture();
        // Must be filled before the cloud script starts, so that the sites of the radars are known
        // when it looks them up.
        foreach (var r in Radars) PAWRMapInfo.RegionByPos[r.radarId!] = new OmbrelixPos(r.lat, r.lon);
        var canvas = Kit.Canvas("Messages");
        var messages = GrayOutViews.BuildManager(canvas.transform);
        var go = new GameObject("Clouds");
        // Awake waits until an object is active, so the fields below can be set first; on an
        // active object it would run inside AddComponent with them still empty.
        go.SetActive(false);
        var clouds = go.AddComponent<CloudScript>();
        clouds._grayOutMessage = messages;
        clouds._overlayParent = screen.View.WorldOverlays;
        clouds.LayoutOf = () => new FixedRainLayout(isPC: true);
        go.SetActive(true);
        screen.Tick();
        return (screen, clouds, messages);
    }

    /// <summary>
    /// "ok" succeeds in each case, so a test picks the outcome of the other two clusters alone.
    /// </summary>
    private static RegionData Regions(RainDataStatus a, RainDataStatus s)
    {
        var regions = new RegionData(Radars);
        regions.AddRegion("a", a);
        regions.AddRegion("s", s);
        regions.AddRegion("ok", RainDataStatus.SUCCESS);
        return regions;
    }

    /// <summary>
    /// Radius and GreyedRadars share their index, and a radius of 0 marks a slot without a disc.
    /// </summary>
    private static string[] Greyed(CloudScript clouds) => clouds.Overlay!.Radius.Select((r, i) => (r, i)).Where(x => x.r > 0).Select(x => clouds.GreyedRadars[x.i].radarId!).ToArray();

    /// <summary>
    /// Sorted, because the order of the message dictionary is not part of the check.
    /// </summary>
    private static string Shown(GrayOutMessageManager m) => string.Join(",", m.Messages.Where(kv => kv.Value.IsShown).Select(kv => kv.Key + ":" + kv.Value.CurrentStatus).OrderBy(s => s));

    [Fact]
    public void Failed_clusters_are_greyed_and_only_single_radar_clusters_get_a_message()
    {
        var (screen, clouds, messages) = Build();
        using var _ = screen;
        clouds.UpdateErrorRegions(Regions(RainDataStatus.ERROR, RainDataStatus.NOTFOUND));

        Assert.Equal(["single", "syn1", "syn2"], Greyed(clouds));
        // Cluster "s" failed too, but it has two radars, so both are greyed and neither gets a
        // message.
        Assert.Equal("single:ERROR", Shown(messages));
        var material = clouds._radarRadiusErrorMeshRenderer!.material!;
        Assert.Same(clouds.Overlay!.Material, material);
        Assert.Equal(RenderQueues.GreyOverlay, material.renderQueue);
        Assert.Equal(CloudScript.GrayFill, material.GetColor("_FillColor"));
        // The disc covers the radar's range: 30 km due east of it.
        var expected = MapDistances.DueEast(screen.Map, 34.70, 135.40, 30000);
        // Index 0 is "single", the first greyed radar. Its 30000 metres are turned into map units
        // at its own latitude and compared to two decimals.
        Assert.Equal(expected, clouds.Overlay.Radius[0], 2);
    }

    [Fact]
    public void An_unusable_time_greys_its_cluster_with_the_message_and_a_good_one_takes_both_away()
    {
        var (screen, clouds, messages) = Build();
        using var _ = screen;
        clouds.UpdateErrorRegions(Regions(RainDataStatus.SUCCESS, RainDataStatus.SUCCESS));
        Assert.Empty(Greyed(clouds));

        // Three calls work together: the list decides which clusters are greyed, the second call
        // sets the message and the last one redraws the discs from the list.
        clouds.UpdateErrorRainDatetimes(["ok"]);
        clouds.ChangeMessageGrayOut("ok", RainDataStatus.NOTFOUND);
        clouds.DrawRadarRadiusError();
        Assert.Equal(["healthy"], Greyed(clouds));
        Assert.Equal("healthy:NOTFOUND", Shown(messages));

        // An empty list clears the disc and SUCCESS hides the message; each has to be undone on
        // its own.
        clouds.UpdateErrorRainDatetimes([]);
        clouds.ChangeMessageGrayOut("ok", RainDataStatus.SUCCESS);
        clouds.DrawRadarRadiusError();
        Assert.Empty(Greyed(clouds));
        Assert.Equal("", Shown(messages));
    }

    [Fact]
    public void The_discs_follow_the_map_when_it_moves()
    {
        var (screen, clouds, _) = Build();
        using var __ = screen;
        // With "a" the one failed cluster, its radar takes index 0, which the checks below rely
        // on.
        clouds.UpdateErrorRegions(Regions(RainDataStatus.ERROR, RainDataStatus.SUCCESS));
        screen.Map.SetPosition(135.8, 34.9);
        // Zooming changes the scale as well as the position, so the radius has to be worked out
        // again and not just the centre moved.
        screen.Map.zoom = 11;
        screen.Tick(2);
        var centre = clouds.Overlay!.m_regionCoords[0];
        var site = screen.Map.GetWorldPosition(135.40, 34.70);
        // World positions are floats, so the centre may be off by up to 0.1 units.
        Assert.InRange(centre.X - site.X, -0.1f, 0.1f);
        Assert.InRange(centre.Z - site.Z, -0.1f, 0.1f);
        Assert.Equal(MapDistances.DueEast(screen.Map, 34.70, 135.40, 30000), clouds.Overlay.Radius[0], 2);
    }
}
