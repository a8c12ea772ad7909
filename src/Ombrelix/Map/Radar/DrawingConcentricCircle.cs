using Display;
using System.Numerics;
using Map.Overlays;
using Ombrelix.Engine;
using Ombrelix.Maps;

namespace Map.Radar;

/// <summary>One range ring, centred on its own object, drawn by the host's ring routine.</summary>
public sealed class DrawingConcentricCircle : Component
{
    public const string CIRCLE_CENTERS = ShaderParameters.Ring.Centers;
    public const string CIRCLE_COUNT = ShaderParameters.Ring.Count;
    public const string CIRCLE_RADIUS = ShaderParameters.Ring.Radius;
    public const string OUTER_CIRCLE_RADIUS = ShaderParameters.Ring.OuterRadius;

    /// <summary>Ring line width in world units.</summary>
    public const float BORDER = 4f;

    public const string SHADER_NAME = ShaderParameters.Ring.Shader;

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

        // The mesh only decides whether the ring is culled: keep it as large as the ring.
        if (GetComponent<MeshFilter>() is { } filter) filter.mesh = OverlayMesh.Square(radar_radius + BORDER, filter.mesh);
    }
}
