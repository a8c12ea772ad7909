/*
 * Keeps one rain plane and one mask plane per cluster id in two dictionaries and passes each call
 * on to the plane of its cluster. The SetRainArea overloads and SetSreeningArea make a missing
 * plane through NewPlane before they draw. PrepareRainArea and the status changes only look a
 * plane up, so they do nothing for a cluster that has not been drawn yet. Awake and OnDestroy
 * claim and release the shared Instance.
 */
using Cloud.Model;
using Cloud.View;
using Map.Overlays;
using Ombrelix.Engine;

namespace Cloud;

/// <summary>
/// Between the weather controller and the drawn planes: one rain plane and one screening-mask plane per cluster,
/// made on first use and kept, and the grids, masks and statuses passed on to them.
/// </summary>
public sealed partial class CloudScript : Component, IRainAreaManager
{
    /// <summary>
    /// Ids are compared ordinally, so "a1" and "A1" would get separate planes.
    /// </summary>
    private readonly Dictionary<string, RainView> _rainsDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ScreeningView> _screeningsDic = new(StringComparer.Ordinal);

    public Transform? _rainParent;
    public Transform? _screeningParent;

    /// <summary>
    /// The value is held by the current client session, not in a static field, so it follows
    /// whichever session is current.
    /// </summary>
    public static CloudScript? Instance { get => global::Core.ClientSession.Current.Instances.Get<CloudScript>(); private set => global::Core.ClientSession.Current.Instances.Set(value); }

    public IReadOnlyDictionary<string, RainView> RainPlanes => _rainsDic;
    public IReadOnlyDictionary<string, ScreeningView> ScreeningPlanes => _screeningsDic;

    protected override void Awake()
    {
        // The first live component keeps the slot; a later one takes it only if the holder is null
        // or no longer alive.
        if (Instance is not { IsAlive: true }) Instance = this;
    }

    protected override void OnDestroy()
    {
        // Destroying a component that never held the slot must not clear the holder's
        // registration.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void SetRainArea(string clusterID, MapInfo? mapInfo, RainDataStatus rainDataStatus, byte[]? rainData)
        => RainPlane(clusterID).DrawTexture(mapInfo, rainData);

    public void SetRainArea(string clusterID, MapInfo? mapInfo, RainDataStatus rainDataStatus, byte[]? rainData, string datetime)
        => RainPlane(clusterID).DrawTexture(mapInfo, rainData, datetime);

    public void PrepareRainArea(string clusterID, MapInfo? mapInfo, byte[]? rainData, string datetime)
    {
        if (_rainsDic.TryGetValue(clusterID, out var plane)) plane.Prepare(mapInfo, rainData, datetime);
    }

    private RainView RainPlane(string clusterID)
    {
        if (!_rainsDic.TryGetValue(clusterID, out var plane))
        {
            plane = NewPlane<RainView>("Rain_" + clusterID, _rainParent ?? transform, RenderQueues.RainPlanes);
            _rainsDic[clusterID] = plane;
        }
        return plane;
    }

    public void SetSreeningArea(string clusterID, MapInfo? mapInfo, byte[]? screeningData)
    {
        if (!_screeningsDic.TryGetValue(clusterID, out var plane))
        {
            plane = NewPlane<ScreeningView>("Screening_" + clusterID, _screeningParent ?? transform, RenderQueues.Masks);
            _screeningsDic[clusterID] = plane;
        }
        plane.DrawTexture(mapInfo, screeningData);
    }

    public void ChangeRainStatus(string clusterID, RainDataStatus rainDataStatus)
    {
        if (_rainsDic.TryGetValue(clusterID, out var plane)) plane.ChangeStatus(rainDataStatus);
    }

    public void ChangeScreeningStatus(string clusterID, RainDataStatus rainDataStatus)
    {
        if (_screeningsDic.TryGetValue(clusterID, out var plane)) plane.ChangeStatus(rainDataStatus);
    }

    public void OffAllScreeningRainEcho(RainDataStatus status)
    {
        // Neither call adds a dictionary entry, so the keys can be enumerated directly; a cluster
        // without a mask plane is passed over by the second call.
        foreach (var cluster in _rainsDic.Keys)
        {
            ChangeRainStatus(cluster, status);
            ChangeScreeningStatus(cluster, status);
        }
    }

    /// <summary>A plane object with its mesh filter, renderer and palette material, under an unscaled parent.</summary>
    private static T NewPlane<T>(string name, Transform parent, int renderQueue) where T : BaseDrawView, new()
    {
        var go = new GameObject(name, parent);
        // Stays inactive until the view has its filter and renderer, so code that runs on
        // activation finds both set.
        go.SetActive(false);
        var filter = go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        // Each plane gets its own material, so a change to one leaves the others alone.
        renderer.material = new Material(BaseDrawView.PaletteShader) { renderQueue = renderQueue, name = name };
        var view = go.AddComponent<T>();
        view._meshFilter = filter;
        view._meshRenderer = renderer;
        go.SetActive(true);
        return view;
    }
}
