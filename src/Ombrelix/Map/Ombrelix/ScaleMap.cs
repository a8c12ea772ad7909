using Display;
using System.Globalization;
using System.Numerics;
using Core.Config;
using Map.Overlays;
using Map.Radar;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Maps;

namespace Map.Ombrelix;

/// <summary>The distance scale bar and the distance texts of the range rings, refreshed on every map update.</summary>
public sealed class ScaleMap : MapFollower
{
    public const float BarHeight = 3f;

    public Text? mapScaleTxt;
    public RectTransform? midScaleBar;

    /// <summary>The four ring texts; optional.</summary>
    public Text[]? txtConcentricCircle;

    public ConcentricCircleManager? circleManager;

    /// <summary>The card holding the bar and its text; kept hidden until the bar has been set once.</summary>
    public GameObject? scaleBar;

    /// <summary>Spacing of the rings in km at the current level.</summary>
    public float distanceLevel;

    public CanvasScaler? mainCanvasScaler;

    public Dictionary<int, float> MemoryLevelValue { get; } = new();
    public Dictionary<int, float> CircleDistance1 { get; } = new();
    public Dictionary<int, float> CircleDistance2 { get; } = new();
    public Dictionary<int, float> CircleDistance3 { get; } = new();
    public Dictionary<int, float> CircleDistance4 { get; } = new();

    public int currentZoom;

    protected override void Awake()
    {
        InitDictionaryMemoryLevelValue();
        InitConcentricCircleValue();
    }

    protected override void MapUpdated() => SetMapScale();

    public void InitDictionaryMemoryLevelValue()
    {
        float[] km = [20, 10, 5, 3, 1, 0.5f, 0.3f];
        for (var i = 0; i < km.Length; i++) MemoryLevelValue[9 + i] = km[i];
    }

    public void InitConcentricCircleValue()
    {
        float[] first = [20, 15, 10, 5, 3, 1, 0.5f];
        for (var i = 0; i < first.Length; i++)
        {
            CircleDistance1[9 + i] = first[i];
            CircleDistance2[9 + i] = first[i] * 2;
            CircleDistance3[9 + i] = first[i] * 3;
            CircleDistance4[9 + i] = first[i] * 4;
        }
    }

    public void SetMapScale()
    {
        var m = Map;
        if (m is null || !MemoryLevelValue.TryGetValue(m.zoom, out var km)) return;
        var width = GetScalerWidth(km * 1000);
        if (width == Const.SCALER_NULL) return;
        currentZoom = m.zoom;
        if (scaleBar is { activeSelf: false }) scaleBar.SetActive(true);

        if (midScaleBar is not null) midScaleBar.sizeDelta = new Vector2(width, BarHeight);
        if (mapScaleTxt is not null) mapScaleTxt.text = ScaleText(km);

        if (txtConcentricCircle is { Length: >= 4 } texts)
        {
            var level = currentZoom;
            texts[0].text = RingText(CircleDistance1[level]);
            texts[1].text = Shortest(CircleDistance2[level]) + "km";
            texts[2].text = Shortest(CircleDistance3[level]) + "km";
            texts[3].text = Shortest(CircleDistance4[level]) + "km";
            distanceLevel = CircleDistance3[level] - CircleDistance2[level];
            if (circleManager is { isActiveAndEnabled: true } rings)
            {
                rings.distance = distanceLevel * 1000;
                rings.StartDrawingCircles();
                rings.UpdateValuePosition();
            }
        }
    }

    /// <summary>"20 km" for a whole number of kilometres or more, else metres: "500 m".</summary>
    public static string ScaleText(float km)
        => MathF.Truncate(km) >= 1
            ? ((int)km).ToString(CultureInfo.InvariantCulture) + " km"
            : ((int)MathF.Round(km * 1000)).ToString(CultureInfo.InvariantCulture) + " m";

    /// <summary>The innermost ring: "1km", "1.5km", or below a kilometre "500m".</summary>
    public static string RingText(float km)
        => km < 1 ? ((int)MathF.Round(km * 1000)).ToString(CultureInfo.InvariantCulture) + "m" : Shortest(km) + "km";

    private static string Shortest(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Screen length, in canvas units, of <paramref name="dis"/> metres measured from the map centre along the
    /// north-east diagonal; <see cref="Const.SCALER_NULL"/> when no radar is current.
    /// </summary>
    public float GetScalerWidth(float dis)
    {
        var m = Map;
        if (m is null || !PAWRMapInfo.HasCurrent) return Const.SCALER_NULL;
        double lng = m.longitude, lat = m.latitude;
        var a = m.GetScreenPosition(lng, lat);
        double radarLat = PAWRMapInfo.CurrentRegionLat;
        var b = dis / 1.4142135;
        var pb = m.GetScreenPosition(lng + b / GlobalCalculator.GetDistancePerLongitude(radarLat), lat + b / GlobalCalculator.GetDistancePerLatitudeN(radarLat));
        var scale = mainCanvasScaler?.GetComponent<Canvas>()?.scaleFactor ?? mainCanvasScaler?.scaleFactor ?? 1f;
        return Vector2.Distance(a, pb) / (scale <= 0 ? 1f : scale);
    }
}
