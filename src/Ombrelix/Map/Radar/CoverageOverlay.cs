using System.Numerics;
using Map.Overlays;
using Map.Radar.Model;
using Ombrelix.Engine;

namespace Map.Radar;

/// <summary>The coverage of the radars shown: a translucent disc with a border per radar, its range measured on the ground.</summary>
public sealed class CoverageOverlay : MapOverlay
{
    public static readonly Color Fill = Color.FromHex("#1A8CF7").WithAlpha(0.10f);
    public static readonly Color Border = Color.FromHex("#1A8CF7").WithAlpha(0.5f);

    private IReadOnlyList<(OmbrelixPos Position, float Metres)> _sites = [];

    public override int RenderQueue => RenderQueues.Coverage;

    public override string Shader => ShaderParameters.Coverage.Shader;

    /// <summary>The parameters passed to the material, for the radars last shown.</summary>
    public RadarRadius Radii { get; private set; } = null!;

    protected override void Awake()
    {
        base.Awake();
        Material.SetColor(ShaderParameters.Coverage.FillColor, Fill);
        Material.SetColor(ShaderParameters.Coverage.BorderColor, Border);
        Radii = new RadarRadius(Material, 0);
    }

    /// <summary>Shows the coverage of these radars: position and range in metres.</summary>
    public void Show(IReadOnlyList<(OmbrelixPos Position, float Metres)> sites)
    {
        _sites = sites;
        Radii = new RadarRadius(Material, sites.Count);
        MapUpdated();
    }

    protected override void MapUpdated()
    {
        if (Map is not { } map) return;
        var centres = new Vector4[_sites.Count];
        var radii = new float[_sites.Count];
        for (var i = 0; i < _sites.Count; i++)
        {
            var (pos, metres) = _sites[i];
            centres[i] = new Vector4(map.GetWorldPosition(pos.longitude, pos.latitude), 0);
            radii[i] = MapDistances.DueEast(map, pos.latitude, pos.longitude, metres);
        }
        Radii.SetCoordinates(centres);
        Radii.SetRadius(radii);
        Radii.SetOuterRadius(radii);
        Radii.Draw();
    }
}
