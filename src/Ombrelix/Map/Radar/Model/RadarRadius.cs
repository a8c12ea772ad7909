using System.Numerics;
using Map.Ombrelix;
using Map.Overlays;
using Ombrelix.Engine;

namespace Map.Radar.Model;

/// <summary>
/// The parameters of a coverage overlay: per radar a centre and an inner and outer radius in world units, passed
/// to the material at once under the names of <see cref="ShaderParameters.Coverage"/>.
/// </summary>
public sealed class RadarRadius
{
    public const string RADAR_CENTER = ShaderParameters.Coverage.Centers;
    public const string RADAR_RADIUS = ShaderParameters.Coverage.Radii;
    public const string RADAR_OUTER_RADIUS = ShaderParameters.Coverage.OuterRadii;
    public const string RADAR_COUNT = ShaderParameters.Coverage.Count;
    public const string RADAR_BORDER_COLOR = ShaderParameters.Coverage.BorderColor;
    public const string SHADER_NAME = ShaderParameters.Coverage.Shader;

    public RadarRadius(Material material, int number)
    {
        Material = material;
        number = Math.Max(0, number);
        Radius = new float[number];
        OuterRadius = new float[number];
        m_regionCoords = new Vector4[number];
    }

    public Material Material { get; private set; }

    public float[] Radius { get; private set; }

    public float[] OuterRadius { get; }

    public Vector4[] m_regionCoords { get; private set; }

    public int CurrentNumberRadar => Radius.Length;

    /// <summary>Border width in world units; grows with the magnification.</summary>
    public float RadiusBorderWidth => (MapController.Instance?.Magnification ?? 0f) + 4f;

    public void SetMaterial(Material newMaterial) => Material = newMaterial;

    /// <summary>Keeps the given array itself, not a copy.</summary>
    public void SetRadius(float[] radius) => Radius = radius;

    /// <summary>Adds the border width to each given radius; outer radii beyond the given ones keep their values.</summary>
    public void SetOuterRadius(float[] outerRadius)
    {
        var border = RadiusBorderWidth;
        var n = Math.Min(outerRadius.Length, OuterRadius.Length);
        for (var i = 0; i < n; i++) OuterRadius[i] = outerRadius[i] + border;
    }

    public void SetCoordinates(Vector4[] worldRegionCoords) => m_regionCoords = worldRegionCoords;

    public void Draw()
    {
        Material.SetVectorArray(RADAR_CENTER, m_regionCoords);
        Material.SetFloatArray(RADAR_RADIUS, Radius);
        Material.SetFloatArray(RADAR_OUTER_RADIUS, OuterRadius);
        Material.SetInt(RADAR_COUNT, m_regionCoords.Length);
    }
}
