using System.Numerics;
using Map.Ombrelix;
using Map.Radar;
using Map.Radar.Model;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Maps;

namespace Map.Demo;

/// <summary>
/// A scene for looking at the map screen: Osaka at a chosen level, two made-up radars with their coverage and
/// the range rings of the first, optionally the search panel showing its error panel.
/// </summary>
public static class MapDemoScene
{
    public const string Name = "MapDemo";

    public static readonly (string id, OmbrelixPos pos, float radiusMetres)[] Radars =
    [
        ("suita", new OmbrelixPos(34.8232f, 135.5113f), 60000),
        ("kobe", new OmbrelixPos(34.6560f, 135.2220f), 45000),
    ];

    /// <summary>A builder for the scene manager; <paramref name="tileTemplate"/> is an XYZ tile address.</summary>
    public static Action<Scene> Builder(string? tileTemplate, int zoom = 12, bool showSearchError = false, bool desktop = true, bool rain = false)
        => _ => Build(tileTemplate, zoom, showSearchError, desktop, rain);

    public static GameObject Build(string? tileTemplate, int zoom, bool showSearchError, bool desktop, bool rain = false)
    {
        RadarSites.Clear();
        foreach (var (id, pos, _) in Radars) RadarSites.RegionByPos[id] = pos;
        RadarSites.CurrentRadarID = Radars[0].id;

        var canvas = UiFactory.Canvas("Main Canvas");
        var root = MapScreen.Build(canvas.transform, tileTemplate, desktop);
        var view = root.GetComponent<MapScreenView>()!;
        var location = new LocationService(new NoDeviceLocation());
        location.SetStoredPosition(34.8232, 135.5113);
        view.Controller.locationService = location;
        view.Map.SetPositionAndZoom(135.5113, 34.8232, zoom);

        var coverage = view.Coverage.gameObject.AddComponent<DemoCoverage>();
        coverage.Map = view.Map;
        coverage.Overlay = new RadarRadius(view.Coverage.material!, Radars.Length);

        if (rain) RainDemo.Draw();

        if (showSearchError)
        {
            view.SearchPanel.SetActive(true);
            view.Latitude.text = "95 30.5";
            view.Longitude.text = "135 30";
            view.Controller.OnSearchBtnClick();
        }
        return root;
    }

    /// <summary>Draws the demo radars' coverage on every map update.</summary>
    private sealed class DemoCoverage : Component
    {
        public TileMap? Map;
        public RadarRadius? Overlay;

        protected override void Start()
        {
            if (Map is not null) Map.OnMapUpdated += Draw;
            Draw();
        }

        private void Draw()
        {
            if (Map is null || Overlay is null) return;
            var centres = new Vector4[Radars.Length];
            var radii = new float[Radars.Length];
            for (var i = 0; i < Radars.Length; i++)
            {
                var (_, pos, metres) = Radars[i];
                centres[i] = new Vector4(Map.GetWorldPosition(pos.longitude, pos.latitude), 0);
                radii[i] = MapDistances.DueEast(Map, pos.latitude, pos.longitude, metres);
            }
            Overlay.SetCoordinates(centres);
            Overlay.SetRadius(radii);
            Overlay.SetOuterRadius(radii);
            Overlay.Draw();
        }
    }

    private sealed class NoDeviceLocation : ILocationProvider
    {
        public Task<bool> StartAsync(Action<double, double, double> onPosition, CancellationToken cancellationToken) => Task.FromResult(false);
        public void Dispose() { }
    }
}
