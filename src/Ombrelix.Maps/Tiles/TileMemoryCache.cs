using Ombrelix.Engine;

namespace Ombrelix.Maps;

/// <summary>
/// Decoded tile textures, least recently used first out. Evicted textures are released so the host frees
/// their GPU copies. Main thread only.
/// </summary>
internal sealed class TileMemoryCache
{
    private readonly Dictionary<TileKey, LinkedListNode<(TileKey key, Texture2D texture)>> _index = new();
    private readonly LinkedList<(TileKey key, Texture2D texture)> _order = new();

    public TileMemoryCache(int capacity) => Capacity = Math.Max(1, capacity);

    public int Capacity { get; private set; }

    public int Count => _index.Count;

    public bool Contains(TileKey key) => _index.ContainsKey(key);

    /// <summary>The texture, marked as just used.</summary>
    public Texture2D? Get(TileKey key)
    {
        if (!_index.TryGetValue(key, out var node)) return null;
        _order.Remove(node);
        _order.AddFirst(node);
        return node.Value.texture;
    }

    /// <summary>The texture without changing its place in the order.</summary>
    public Texture2D? Peek(TileKey key) => _index.TryGetValue(key, out var node) ? node.Value.texture : null;

    public void Add(TileKey key, Texture2D texture)
    {
        if (_index.TryGetValue(key, out var old))
        {
            _order.Remove(old);
            if (!ReferenceEquals(old.Value.texture, texture)) old.Value.texture.Release();
        }
        _index[key] = _order.AddFirst((key, texture));
        Trim();
    }

    public void SetCapacity(int capacity)
    {
        Capacity = Math.Max(1, capacity);
        Trim();
    }

    /// <summary>Drops every tile for which <paramref name="keep"/> is false.</summary>
    public void Clear(Func<TileKey, bool>? keep = null)
    {
        var node = _order.First;
        while (node is not null)
        {
            var next = node.Next;
            if (keep is null || !keep(node.Value.key)) Remove(node);
            node = next;
        }
    }

    private void Trim()
    {
        while (_index.Count > Capacity && _order.Last is { } last) Remove(last);
    }

    private void Remove(LinkedListNode<(TileKey key, Texture2D texture)> node)
    {
        _order.Remove(node);
        _index.Remove(node.Value.key);
        node.Value.texture.Release();
    }
}
