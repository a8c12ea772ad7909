using System.Numerics;
using Map.Ombrelix;
using Ombrelix.Engine;

namespace Map.Radar.Model;

/// <summary>
/// The parameters of a coverage overlay: per radar a centre and an inner and outer radius in world units, passed
/// to the material at once. The drawing routine of the host reads its own names, which <see cref="Draw"/> fills
/// from the same values.
/// </summary>
public sealed class RadarRadius
{
    public const string RADAR_CENTER = "_RadarCenter";
    public const string RADAR_RADIUS = "_RadarRadius";
    public const string RADAR_OUTER_RADIUS = "_RadarOuterRadius";
    public const string RADAR_COUNT = "_RadarCount";
    public const string RADAR_BORDER_COLOR = "_BorderColor";

    /// <summary>The host's coverage routine: centres as (x, z), outer radii, count and a border width in pixels.</summary>
    public const string SHADER_NAME = "Ombrelix/RadarCoverage";
    private const string HostCenters = "_Centers";
    private const string HostRadii = "_Radii";
    private const string HostCount = "_Count";
    private const string HostBorderWidth = "_BorderWidth";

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

        // The host's routine paints the border inside the outer radius, in screen pixels.
        var count = m_regionCoords.Length;
        var centres = new Vector4[count];
        var outer = new float[count];
        var border = 0f;
        for (var i = 0; i < count; i++)
        {
            centres[i] = new Vector4(m_regionCoords[i].X, m_regionCoords[i].Z, 0, 0);
            var inner = i < Radius.Length ? Radius[i] : 0f;
            outer[i] = i < OuterRadius.Length ? OuterRadius[i] : 0f;
            if (inner <= 0 || outer[i] <= 0) outer[i] = 0; // an unused slot draws nothing
            else if (border == 0) border = outer[i] - inner;
        }
        Material.SetVectorArray(HostCenters, centres);
        Material.SetFloatArray(HostRadii, outer);
        Material.SetInt(HostCount, count);
        Material.SetFloat(HostBorderWidth, Math.Max(0f, border) * WorldScale.PixelsPerUnit);
    }
}
