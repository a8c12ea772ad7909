using Cloud;
using Display;
using Map.Ombrelix;
using Map.Overlays;
using Map.Radar;
using Map.Registration;
using Ombrelix.Engine;

namespace Map;

public static partial class MapScreen
{
    /// <summary>The rain-data side of the map screen, found on its root.</summary>
    public sealed record RainParts(WeatherController Weather, PostLoadCheckRadar RadarCheck, RegisteredPinManager Pins, DesignMarker RadarPin);

    /// <summary>
    /// Gives the map screen its rain data: the weather controller, the radar-list loader with its health check,
    /// the marker manager and the radar pin. The coverage overlay stays hidden until the first health check.
    /// Add before the screen first becomes active.
    /// </summary>
    public static RainParts AttachRainData(GameObject root)
    {
        var view = root.GetComponent<MapScreenView>() ?? throw new ArgumentException("Not a map screen.", nameof(root));
        var weather = root.AddComponent<WeatherController>();
        var pins = root.AddComponent<RegisteredPinManager>();
        pins.map = view.Map;

        var pinGo = new GameObject("RadarPin", view.WorldOverlays);
        pinGo.AddComponent<MeshFilter>().mesh = Mesh.Quad(1, 1, "radar pin");
        var pinRenderer = pinGo.AddComponent<MeshRenderer>();
        pinRenderer.material = new Material("Unlit/Texture") { renderQueue = RenderQueues.Pins, name = "radar pin", mainTexture = RadarPinImages.RadarPin };
        pinRenderer.enabled = false;
        var pin = pinGo.AddComponent<DesignMarker>();
        pin.map = view.Map;
        pin.pinRenderer = pinRenderer;
        pins.m_pinRadar = pinGo;

        var check = root.AddComponent<PostLoadCheckRadar>();
        check.map = view.Map;
        check.mapController = view.Controller;
        check.pinManager = pins;
        check.weatherController = weather;
        check.radarRadiusBorder = view.Coverage;
        view.Coverage.gameObject.SetActive(false);

        // The rain display: the weather controller draws into the rain area manager and hands the slider its timeline.
        var slider = view.Slider.Controller;
        weather.Slider = slider;
        weather.cloudScript = view.Clouds;
        view.Clouds.LayoutOf = () => weather.Layout;
        view.Clouds.RadarCount = () => PAWRMapInfo.RegionByPos.Count;
        slider.UpdateWeather = weather.UpdateWeather;
        slider.SlotStatus = (cluster, time) => weather.Clusters.GetRainDataStatus(cluster, time);
        view.Weather = weather;
        view.RadarCheck = check;
        view.Pins = pins;
        return new RainParts(weather, check, pins, pin);
    }
}
