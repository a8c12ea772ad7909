using Display;
using System.Numerics;
using Map.Ombrelix;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ombrelix.Maps;

namespace Map.Radar;

/// <summary>
/// The range rings around the current radar at equal spacing, and their distance texts on the north-east
/// diagonal. The rings' objects follow the radar; the texts are screen elements put over their world points.
/// </summary>
public sealed class ConcentricCircleManager : Component
{
    public ScaleMap? scaleMap;

    /// <summary>The rings, innermost first.</summary>
    public DrawingConcentricCircle[] drawingConcentrics = [];

    /// <summary>The distance texts, one per ring.</summary>
    public RectTransform[] canvasValues = [];

    /// <summary>Per text, the offset added to its position.</summary>
    public Vector3[] distanceVector = [];

    /// <summary>Per text, the world point it is shown over.</summary>
    public Vector3[] textWorldPositions = [];

    public Vector3 centerRadarPosition;

    /// <summary>Ring spacing in metres.</summary>
    public float distance;

    protected override void OnEnable()
    {
        if (scaleMap is not null) distance = scaleMap.distanceLevel * 1000f;
        Invoke(StartDrawingCircles, 0.02f);
    }

    public void StartDrawingCircles()
    {
        var map = TileMap.instance;
        if (map is not null && PAWRMapInfo.HasCurrent)
        {
            // The rings are centred on the current radar.
            var centre = map.GetWorldPosition(PAWRMapInfo.CurrentRegionLon, PAWRMapInfo.CurrentRegionLat);
            foreach (var ring in drawingConcentrics) ring.transform.position = centre;
        }
        for (var i = 0; i < drawingConcentrics.Length; i++) drawingConcentrics[i].StartDrawing(distance * (i + 1));
        UpdateValuePosition();
    }

    public void UpdateValuePosition()
    {
        var map = TileMap.instance;
        distanceVector = new Vector3[canvasValues.Length];
        if (textWorldPositions.Length != canvasValues.Length) textWorldPositions = new Vector3[canvasValues.Length];
        if (map is null || !PAWRMapInfo.HasCurrent) return;
        double lat = PAWRMapInfo.CurrentRegionLat, lon = PAWRMapInfo.CurrentRegionLon;
        centerRadarPosition = map.GetWorldPosition(lon, lat);
        var ringOrigin = drawingConcentrics.Length > 0 ? drawingConcentrics[0].transform.position : centerRadarPosition;
        var cam = map.activeCamera;
        for (var i = 0; i < canvasValues.Length; i++)
        {
            var offset = ringOrigin - centerRadarPosition;
            distanceVector[i] = offset;
            var (dLat, dLon) = GlobalCalculator.NorthEastOffset(lat, (i + 1) * distance);
            textWorldPositions[i] = map.GetWorldPosition(lon + dLon, lat + dLat) + Vector3.UnitY + offset;
            if (cam is null) continue;
            var s = cam.WorldToScreenPoint(textWorldPositions[i]);
            PlaceOnScreen(canvasValues[i], new Vector2(s.X, s.Y));
        }
    }

    /// <summary>Puts a screen element's pivot at a screen point.</summary>
    internal static void PlaceOnScreen(RectTransform rt, Vector2 screenPoint)
    {
        var canvasScale = rt.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = screenPoint / (canvasScale <= 0 ? 1f : canvasScale);
    }
}
