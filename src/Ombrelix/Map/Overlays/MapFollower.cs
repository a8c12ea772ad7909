using Ombrelix.Engine;
using Ombrelix.Maps;

namespace Map.Overlays;

/// <summary>
/// A component that follows the map: it finds the map (the one set in <see cref="map"/>, else the scene's), listens
/// to its map-updated notification while it is enabled and, when <see cref="FollowsRescale"/>, to the screen's
/// rescale event too. Subclasses only say what to do in <see cref="MapUpdated"/>.
/// </summary>
public abstract class MapFollower : Component
{
    public TileMap? map;

    private TileMap? _subscribed;
    private CanvasModification? _scaling;

    /// <summary>The map followed: the one set, else the scene's.</summary>
    protected TileMap? Map => map is { IsAlive: true } ? map : TileMap.instance;

    /// <summary>Whether the screen's rescale event (a window or screen size change) also calls <see cref="MapUpdated"/>.</summary>
    protected virtual bool FollowsRescale => false;

    /// <summary>After every change of the map's view, at the first frame, and when enabled again.</summary>
    protected abstract void MapUpdated();

    private bool _started;

    protected override void OnEnable()
    {
        Follow();
        if (_started) MapUpdated();
    }

    protected override void Start()
    {
        _started = true;
        Follow();
        MapUpdated();
    }

    protected override void OnDisable() => Unfollow();

    protected override void OnDestroy() => Unfollow();

    private void Follow()
    {
        if (_subscribed is null && Map is { } m)
        {
            _subscribed = m;
            m.OnMapUpdated += MapUpdated;
        }
        if (FollowsRescale && _scaling is null && FindFirstObjectByType<CanvasModification>() is { } scaling)
        {
            _scaling = scaling;
            scaling.IsScaling += MapUpdated;
        }
    }

    private void Unfollow()
    {
        if (_subscribed is not null) _subscribed.OnMapUpdated -= MapUpdated;
        _subscribed = null;
        if (_scaling is not null) _scaling.IsScaling -= MapUpdated;
        _scaling = null;
    }
}
