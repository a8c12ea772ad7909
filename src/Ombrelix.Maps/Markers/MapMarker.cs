using System.Numerics;
using Ombrelix.Engine;

namespace Ombrelix.Maps;

/// <summary>Where a marker's image sits relative to its coordinate.</summary>
public enum MarkerAlign { Bottom, Center }

/// <summary>
/// An image pinned to a coordinate, drawn above the tiles and the planes on the map. Its size is the image's size in
/// map units times <see cref="scale"/>, so it keeps its pixel size from one zoom level to the next; the map object's
/// scale (fractional zoom) scales it too, which <see cref="scale"/> can undo.
/// </summary>
public sealed class MapMarker
{
    private double _lng;
    private double _lat;
    private Texture2D? _texture;
    private Sprite? _sprite;
    private float _scale = 1f;
    private bool _enabled = true;
    private (int min, int max) _range = (TileMap.MinZoomLimit, TileMap.MaxZoomLimit);
    internal MapMarkers? Owner;

    public MapMarker(double lng, double lat, Texture2D? texture = null, string label = "")
    {
        _lng = lng;
        _lat = lat;
        _texture = texture;
        this.label = label ?? "";
    }

    /// <summary>(x = longitude, y = latitude).</summary>
    public Vector2 position
    {
        get => new((float)_lng, (float)_lat);
        set => SetPosition(value.X, value.Y);
    }

    public double longitude => _lng;

    public double latitude => _lat;

    public void SetPosition(double lng, double lat)
    {
        _lng = lng;
        _lat = lat;
        Changed();
    }

    public void GetPosition(out double lng, out double lat)
    {
        lng = _lng;
        lat = _lat;
    }

    /// <summary>The image; a small default pin when neither this nor <see cref="sprite"/> is set.</summary>
    public Texture2D? texture
    {
        get => _sprite?.texture ?? _texture;
        set { _texture = value; _sprite = null; Changed(); }
    }

    /// <summary>A sprite to draw instead of the whole texture.</summary>
    public Sprite? sprite
    {
        get => _sprite;
        set { _sprite = value; Changed(); }
    }

    public string label { get; set; }

    /// <summary>Tags, for finding and removing markers by kind ("radar", "search", a place code, ...).</summary>
    public List<string> tags { get; } = new();

    /// <summary>Payload text carried with the marker (for example the JSON of what it stands for); null when none.</summary>
    public string? customData { get; set; }

    public float scale
    {
        get => _scale;
        set { _scale = float.IsFinite(value) && value > 0 ? value : 1f; Changed(); }
    }

    /// <summary>Zoom levels at which the marker is shown.</summary>
    public (int min, int max) range
    {
        get => _range;
        set { _range = value; Changed(); }
    }

    public bool enabled
    {
        get => _enabled;
        set { _enabled = value; Changed(); }
    }

    public MarkerAlign align { get; set; } = MarkerAlign.Bottom;

    /// <summary>Whether the pointer rests on the marker.</summary>
    public bool isHovered { get; internal set; }

    public event Action<MapMarker>? OnClick;
    public event Action<MapMarker>? OnRollOver;
    public event Action<MapMarker>? OnRollOut;

    /// <summary>Applies changes made to the image in place (the map redraws the marker).</summary>
    public void Init() => Changed();

    /// <summary>True when the marker is enabled and the map's zoom is within its range.</summary>
    public bool IsShownAt(int zoom) => _enabled && zoom >= _range.min && zoom <= _range.max;

    public bool HasTag(string tag) => tags.Contains(tag);

    internal void RaiseClick() => OnClick?.Invoke(this);
    internal void RaiseRollOver() => OnRollOver?.Invoke(this);
    internal void RaiseRollOut() => OnRollOut?.Invoke(this);

    private void Changed() { if (Owner is not null) Owner.IsDirty = true; }

    public override string ToString() => $"marker ({_lat:0.#####}, {_lng:0.#####}) [{string.Join(',', tags)}]";
}
