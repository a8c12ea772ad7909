using Display;
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Maps;

namespace Map.Radar;

/// <summary>One range ring, centred on its own object, drawn by the host's ring routine.</summary>
public sealed class DrawingConcentricCircle : Component
{
    public const string CIRCLE_CENTERS = "_Circle_Centers";
    public const string CIRCLE_COUNT = "_Circle_Count";
    public const string CIRCLE_RADIUS = "_Circle_Radius";
    public const string OUTER_CIRCLE_RADIUS = "_Outer_Circle_Radius";

    /// <summary>Ring line width in world units.</summary>
    public const float BORDER = 4f;

    public const string SHADER_NAME = "Ombrelix/Ring";

    public Material? OverlayMaterial;

    /// <summary>Radius in world units, last drawn.</summary>
    public float radar_radius;

    /// <param name="rad">Ring radius in metres, measured along the north-east diagonal of the current radar.</param>
    public void StartDrawing(float rad)
    {
        var map = TileMap.instance;
        if (OverlayMaterial is null || map is null || !PAWRMapInfo.HasCurrent) return;
        var centre = transform.position;
        OverlayMaterial.SetVectorArray(CIRCLE_CENTERS, [new Vector4(centre, 0)]);
        OverlayMaterial.SetInt(CIRCLE_COUNT, 1);

        radar_radius = MapDistances.AlongDiagonal(map, PAWRMapInfo.CurrentRegionLat, PAWRMapInfo.CurrentRegionLon, rad);
        OverlayMaterial.SetFloat(CIRCLE_RADIUS, radar_radius);
        OverlayMaterial.SetFloat(OUTER_CIRCLE_RADIUS, radar_radius + BORDER);

        // The host's routine draws a line of a pixel width centred on its radius.
        OverlayMaterial.SetVector("_Center", new Vector4(centre.X, centre.Z, 0, 0));
        OverlayMaterial.SetFloat("_Radius", radar_radius + BORDER / 2);
        OverlayMaterial.SetFloat("_Width", BORDER * WorldScale.PixelsPerUnit);

        // The mesh only decides whether the ring is culled: keep it as large as the ring.
        if (GetComponent<MeshFilter>() is { } filter) filter.mesh = OverlayMesh.Square(radar_radius + BORDER, filter.mesh);
    }
}
