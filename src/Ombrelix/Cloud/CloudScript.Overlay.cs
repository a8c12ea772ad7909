using System.Numerics;
using Cloud.Model;
using GrayOut.View;
using Display;
using Map.Overlays;
using Map.Radar;
using Map.Radar.Model;
using Ombrelix.Engine;
using Ombrelix.Maps;

namespace Cloud;

/// <summary>
/// The missing-radar overlay: a grey disc over the range of every radar whose cluster has no region data or whose
/// displayed time cannot be shown, drawn by the coverage routine with its own grey material, and a message over
/// those radars that says whether their data failed to load or was not found.
/// </summary>
public sealed partial class CloudScript
{
    public static readonly Color GrayFill = Color.FromHex("#5B6470").WithAlpha(0.30f);
    public static readonly Color GrayBorder = Color.FromHex("#5B6470").WithAlpha(0.70f);

    public GrayOutMessageManager? _grayOutMessage;

    /// <summary>The template of the overlay's material; each overlay gets its own copy.</summary>
    public Material? _radarRadiusErrorMaterial;

    /// <summary>The overlay's renderer; a grey overlay under <see cref="_overlayParent"/> is made when not set.</summary>
    public MeshRenderer? _radarRadiusErrorMeshRenderer;

    /// <summary>Where the grey overlay is made (the map screen's world overlays); this object when not set.</summary>
    public Transform? _overlayParent;
    private RadarRadius? _radarRadiusError;
    private readonly List<float> _radarRadiusErrorWorldList = new();
    private List<RadarItem> _radarsGrayout = new();
    private List<RadarItem> _radarErrorList = new();
    private readonly List<RadarItem> _radarNotFoundList = new();
    private RegionData? _regionDatas;

    /// <summary>Desktop layout (all clusters) or phone layout (the current cluster): the weather controller's; the session's when not set.</summary>
    public Func<IRainLayout>? LayoutOf;

    private IRainLayout Layout => LayoutOf?.Invoke() ?? SessionRainLayout.Instance;

    /// <summary>The number of radars the overlay must serve (the radar registry's); the map's radar sites when not set.</summary>
    public Func<int>? RadarCount;

    public RadarRadius? Overlay => _radarRadiusError;
    public IReadOnlyList<RadarItem> GreyedRadars => _radarsGrayout;

    protected override void Start()
    {
        if (_grayOutMessage is not null) _grayOutMessage.ScaleOf = MessageScale;
        if (_radarRadiusErrorMeshRenderer is null)
        {
            var grey = MapOverlay.Add<GreyOverlay>(_overlayParent ?? transform);
            grey.Owner = this;
            _radarRadiusErrorMeshRenderer = grey.Renderer;
        }
    }

    private bool IsPC => Layout.IsPC;

    public void ChangeMessageGrayOut(string clusterID, RainDataStatus rainDataStatus)
    {
        if (_regionDatas?.GetRadarsData(clusterID) is not [var first, ..] || first.radarId is not { } id) return;
        _grayOutMessage?.ShowMessageError(id, rainDataStatus);
    }

    public void UpdateErrorRegions(RegionData regionData)
    {
        _regionDatas = regionData;
        _radarNotFoundList.Clear();
        var n = RadarCount?.Invoke() ?? PAWRMapInfo.RegionByPos.Count;
        _radarRadiusErrorWorldList.Clear();
        _radarRadiusErrorWorldList.AddRange(Enumerable.Repeat(0f, n));
        if (_radarRadiusError is null || _radarRadiusError.CurrentNumberRadar < n)
        {
            var material = FreshMaterial();
            _radarRadiusError = new RadarRadius(material, n);
            if (_radarRadiusErrorMeshRenderer is not null) _radarRadiusErrorMeshRenderer.material = material;
        }

        var current = Layout.CurrentClusterId ?? "";
        _radarNotFoundList.AddRange(IsPC ? regionData.GetRadarsMissingData(false) : regionData.GetRadarsMissingDataWithCluster(current, false));
        List<RadarItem>? withMessages = null;
        if (IsPC)
        {
            if (_radarNotFoundList.Count > 0) withMessages = regionData.GetRadarsMissingData(true);
        }
        else
        {
            withMessages = regionData.GetRadarsMissingDataWithCluster(current, true);
        }
        foreach (var radar in withMessages ?? [])
            if (radar.radarId is { } id && radar.clusterId is { } cluster)
                _grayOutMessage?.ShowMessageError(id, regionData.GetRegionStatus(cluster));
        DrawRadarRadiusError();
    }

    public void UpdateErrorRainDatetimes(List<string>? clusterError)
    {
        if (clusterError is null) return;
        var list = new List<RadarItem>();
        foreach (var cluster in clusterError) list.AddRange(_regionDatas?.GetRadarsData(cluster) ?? []);
        _radarErrorList = list;
    }

    public void DrawRadarRadiusError()
    {
        _radarsGrayout = [.. _radarNotFoundList, .. _radarErrorList];
        if (_radarRadiusError is not { } overlay || TileMap.instance is not { IsAlive: true } map) return;
        var count = overlay.CurrentNumberRadar;
        SetRadarCoordinate(map, _radarsGrayout, count);
        for (var i = 0; i < _radarRadiusErrorWorldList.Count; i++) _radarRadiusErrorWorldList[i] = 0;
        var radii = new float[count];
        for (var i = 0; i < _radarsGrayout.Count && i < count; i++) radii[i] = WorldRadius(map, _radarsGrayout[i]);
        for (var i = 0; i < radii.Length && i < _radarRadiusErrorWorldList.Count; i++) _radarRadiusErrorWorldList[i] = radii[i];
        overlay.SetRadius((float[])radii.Clone());
        SetOuterRadiusWorld(radii);
        overlay.Draw();
    }

    private void SetRadarCoordinate(TileMap map, List<RadarItem> radarsGrayout, int count)
    {
        var centres = new Vector4[count];
        for (var i = 0; i < radarsGrayout.Count && i < count; i++)
        {
            var (lat, lon) = Site(radarsGrayout[i]);
            centres[i] = new Vector4(map.GetWorldPosition(lon, lat), 0);
        }
        _radarRadiusError!.SetCoordinates(centres);
    }

    private void SetOuterRadiusWorld(float[] radius) => _radarRadiusError?.SetOuterRadius((float[])radius.Clone());

    /// <summary>The radar's registered site; its own coordinates from the radar list when it is not registered.</summary>
    private static (double lat, double lon) Site(RadarItem radar)
        => radar.radarId is { } id && PAWRMapInfo.RegionByPos.TryGetValue(id, out var p) ? (p.latitude, p.longitude) : (radar.lat, radar.lon);

    private static float WorldRadius(TileMap map, RadarItem radar)
    {
        var (lat, lon) = Site(radar);
        return radar.radius > 0 ? MapDistances.DueEast(map, lat, lon, radar.radius) : 0f;
    }

    /// <summary>
    /// A message keeps its size on screen, but shrinks (down to 60 %) so as not to spill far beyond a disc that
    /// the zoom has made small.
    /// </summary>
    private float MessageScale(string radarId)
    {
        if (TileMap.instance is not { IsAlive: true } map) return 1f;
        var radar = _radarsGrayout.FirstOrDefault(r => r.radarId == radarId) ?? _regionDatas?.ClusterLinkRadar.Values.SelectMany(l => l).FirstOrDefault(r => r.radarId == radarId);
        if (radar is null) return 1f;
        var cam = Camera.main;
        var pixelsPerUnit = cam is { orthographicSize: > 0 } ? cam.pixelRect.height / (2f * cam.orthographicSize) : 1f;
        var diameter = 2 * WorldRadius(map, radar) * pixelsPerUnit;
        return Math.Clamp(diameter / (GrayOutViews.MaxWidth * 1.1f), 0.6f, 1f);
    }

    private Material FreshMaterial()
    {
        var m = new Material(ShaderParameters.Coverage.Shader) { renderQueue = RenderQueues.GreyOverlay, name = "GreyOverlay" };
        if (_radarRadiusErrorMaterial is { } t)
        {
            m.shader = t.shader;
            m.renderQueue = t.renderQueue;
            foreach (var (k, v) in t.Values)
            {
                if (v is Color c) m.SetColor(k, c);
                else if (v is float f) m.SetFloat(k, f);
            }
        }
        else
        {
            m.SetColor(ShaderParameters.Coverage.FillColor, GrayFill);
            m.SetColor(ShaderParameters.Coverage.BorderColor, GrayBorder);
        }
        return m;
    }
}

/// <summary>Redraws the rain area manager's grey discs whenever the map moves; its material is the manager's.</summary>
public sealed class GreyOverlay : MapOverlay
{
    public CloudScript? Owner;

    public override int RenderQueue => RenderQueues.GreyOverlay;

    public override string Shader => ShaderParameters.Coverage.Shader;

    protected override void MapUpdated() => Owner?.DrawRadarRadiusError();
}
