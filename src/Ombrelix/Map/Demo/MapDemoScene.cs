using Display;
using System.Numerics;
using Map.Ombrelix;
using Map.Radar;
using Map.Radar.Model;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Maps;
using Ui;

namespace Map.Demo;

/// <summary>
/// The stage of the map screen on its own: a canvas, the map screen with its key reader, and a device without a
/// location service that falls back to a stored position. The tests, the map demo (<c>--map-demo</c>: Osaka at a
/// chosen level, two made-up radars with their coverage and the range rings of the first, optionally the search
/// panel showing its error panel) and the screenshot tour all stand the map screen up through it.
/// </summary>
public static class MapDemoScene
{
    public const string Name = "MapDemo";

    public static readonly OmbrelixPos Osaka = new(34.6937f, 135.5023f);

    public static readonly (string id, OmbrelixPos pos, float radiusMetres)[] Radars =
    [
        ("suita", new OmbrelixPos(34.8232f, 135.5113f), 60000),
        ("kobe", new OmbrelixPos(34.6560f, 135.2220f), 45000),
    ];

    /// <summary>The map screen on a canvas of its own, with the key reader; the device's position falls back to <paramref name="stored"/>.</summary>
    public static MapScreenView Stage(string? tileTemplate, bool desktop, OmbrelixPos stored)
    {
        var canvas = Kit.MainCanvas("Main Canvas");
        var view = MapScreen.Build(canvas.transform, tileTemplate, desktop);
        var location = new LocationService(new NoDeviceLocation());
        location.SetStoredPosition(stored.latitude, stored.longitude);
        view.Controller.locationService = location;
        var keys = canvas.gameObject.AddComponent<MapKeys>();
        keys.controller = view.Controller;
        keys.slider = view.Slider.Controller;
        return view;
    }

    /// <summary>Registers the demo radars, the first one current.</summary>
    public static void AddRadars()
    {
        PAWRMapInfo.Clear();
        foreach (var (id, pos, _) in Radars) PAWRMapInfo.RegionByPos[id] = pos;
        PAWRMapInfo.CurrentRadarID = Radars[0].id;
    }

    /// <summary>A builder for the scene manager; <paramref name="tileTemplate"/> is an XYZ tile address.</summary>
    public static Action<Scene> Builder(string? tileTemplate, int zoom = 12, bool showSearchError = false, bool desktop = true, bool rain = false)
        => _ => Build(tileTemplate, zoom, showSearchError, desktop, rain);

    public static MapScreenView Build(string? tileTemplate, int zoom, bool showSearchError, bool desktop, bool rain = false)
    {
        AddRadars();
        var first = Radars[0].pos;
        var view = Stage(tileTemplate, desktop, first);
        view.Map.SetPositionAndZoom(first.longitude, first.latitude, zoom);
        view.Coverage.Show([.. Radars.Select(r => (r.pos, r.radiusMetres))]);

        if (rain) RainDemo.DriveSlider(view.Slider.Controller, RainDemo.Draw(view.WorldOverlays));

        if (showSearchError)
        {
            view.Search.gameObject.SetActive(true);
            view.Search.Latitude.text = "95 30.5";
            view.Search.Longitude.text = "135 30";
            view.Controller.OnSearchBtnClick();
        }
        return view;
    }

    /// <summary>A device without a location service.</summary>
    public sealed class NoDeviceLocation : ILocationProvider
    {
        public Task<bool> StartAsync(Action<double, double, double> onPosition, CancellationToken cancellationToken) => Task.FromResult(false);
        public void Dispose() { }
    }
}
