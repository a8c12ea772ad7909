using Ombrelix.Engine;

namespace Ombrelix.Maps;

/// <summary>The markers of one map, in drawing order (later ones on top).</summary>
public sealed class MapMarkers
{
    private readonly List<MapMarker> _items = new();

    public IReadOnlyList<MapMarker> items => _items;

    public int Count => _items.Count;

    public MapMarker this[int index] => _items[index];

    internal bool IsDirty { get; set; }

    /// <summary>Adds a marker at (lng, lat) with an image and a label.</summary>
    public MapMarker Add(double lng, double lat, Texture2D? texture = null, string label = "")
        => Add(new MapMarker(lng, lat, texture, label));

    public MapMarker Add(MapMarker marker)
    {
        ArgumentNullException.ThrowIfNull(marker);
        if (marker.Owner is not null && !ReferenceEquals(marker.Owner, this))
            throw new InvalidOperationException("The marker belongs to another map.");
        if (!_items.Contains(marker)) _items.Add(marker);
        marker.Owner = this;
        IsDirty = true;
        return marker;
    }

    public bool Remove(MapMarker marker)
    {
        if (!_items.Remove(marker)) return false;
        marker.Owner = null;
        IsDirty = true;
        return true;
    }

    public void RemoveAt(int index) => Remove(_items[index]);

    /// <summary>Removes every marker that carries any of the tags; returns how many.</summary>
    public int RemoveByTag(params string[] tags)
    {
        var removed = 0;
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var m = _items[i];
            if (!tags.Any(m.HasTag)) continue;
            _items.RemoveAt(i);
            m.Owner = null;
            removed++;
        }
        if (removed > 0) IsDirty = true;
        return removed;
    }

    public void RemoveAll()
    {
        foreach (var m in _items) m.Owner = null;
        _items.Clear();
        IsDirty = true;
    }

    /// <summary>The index of the first marker carrying the tag, or −1.</summary>
    public int IndexOfTag(string tag) => _items.FindIndex(m => m.HasTag(tag));

    public IEnumerable<MapMarker> WithTag(string tag) => _items.Where(m => m.HasTag(tag));
}
