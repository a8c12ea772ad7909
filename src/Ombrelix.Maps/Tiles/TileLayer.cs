using System.Numerics;
using Ombrelix.Engine;

namespace Ombrelix.Maps;

/// <summary>
/// Draws the tiles of the view as textured quads under the map object (a pool of mesh renderers). A tile that is
/// not loaded yet is stood in for by its loaded children, or else by its nearest loaded ancestor drawn larger
/// beneath, so zooming never shows holes.
/// </summary>
internal sealed class TileLayer
{
    public const int MaxFallbackLevels = 6;
    private const int MaxTilesPerView = 1024;

    private static readonly Mesh SharedQuad = Mesh.Quad(1f, 1f, "map tile");

    private readonly TileMap _map;
    private readonly GameObject _root;
    private readonly List<(GameObject go, MeshRenderer renderer, Material material)> _slots = new();
    private readonly HashSet<(int zoom, int x, int y)> _fallbacks = new();
    private int _used;
    private int _missing;
    private bool _dirty = true;

    public TileLayer(TileMap map)
    {
        _map = map;
        _root = new GameObject("Tiles", map.transform);
    }

    /// <summary>Tiles drawn at the current zoom or as stand-ins, in the last layout.</summary>
    public HashSet<TileKey> DrawnKeys { get; } = new();

    /// <summary>Tiles of the view that were not loaded at the last layout.</summary>
    public int MissingCount => _missing;

    public int DrawnCount => _used;

    public void MarkDirty() => _dirty = true;

    /// <summary>Re-lays the tiles when the view changed, a tile arrived, or tiles are still missing (so failed ones are retried).</summary>
    public void Layout(bool viewChanged)
    {
        var loader = _map.Loader;
        if (!viewChanged && !_dirty && _missing == 0) return;
        _dirty = false;
        _used = 0;
        _missing = 0;
        DrawnKeys.Clear();
        _fallbacks.Clear();
        if (_map.TryViewUnitBounds(out var minX, out var minY, out var maxX, out var maxY))
        {
            var z = _map.zoom;
            var n = 1 << z;
            var x0 = (int)Math.Floor(minX * n);
            var x1 = (int)Math.Floor(maxX * n);
            var y0 = Math.Max(0, (int)Math.Floor(minY * n));
            var y1 = Math.Min(n - 1, (int)Math.Floor(maxY * n));
            var (cux, cuy) = _map.CentreUnit;
            var cx = cux * n;
            var cy = cuy * n;
            ClampRange(ref x0, ref x1, cx);
            ClampRange(ref y0, ref y1, cy);
            for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var key = new TileKey(z, Wrap(x, n), y);
                var texture = _map.Memory.Get(key);
                if (texture is not null)
                {
                    Draw(x, y, z, texture, 0);
                    DrawnKeys.Add(key);
                    continue;
                }
                _missing++;
                if (loader is not null)
                {
                    var dx = x + 0.5 - cx;
                    var dy = y + 0.5 - cy;
                    loader.Want(key, dx * dx + dy * dy);
                }
                DrawStandIns(x, y, z);
            }
        }
        loader?.Pump();
        for (var i = _used; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            if (slot.renderer.enabled) { slot.renderer.enabled = false; slot.material.mainTexture = null; }
        }
    }

    private static void ClampRange(ref int from, ref int to, double centre)
    {
        const int half = 16; // 33 × 33 tiles at most, around the centre
        if (to - from + 1 <= 32) return;
        var c = (int)Math.Floor(centre);
        from = Math.Max(from, c - half);
        to = Math.Min(to, c + half);
    }

    private static int Wrap(int x, int n) => ((x % n) + n) % n;

    private void DrawStandIns(int x, int y, int z)
    {
        var children = 0;
        if (z < TileMap.MaxZoomLimit)
        {
            var n1 = 1 << (z + 1);
            for (var dy = 0; dy < 2; dy++)
            for (var dx = 0; dx < 2; dx++)
            {
                var cx = x * 2 + dx;
                var cy = y * 2 + dy;
                var child = new TileKey(z + 1, Wrap(cx, n1), cy);
                var texture = _map.Memory.Get(child);
                if (texture is null) continue;
                Draw(cx, cy, z + 1, texture, -1);
                DrawnKeys.Add(child);
                children++;
            }
        }
        if (children == 4) return;
        for (var k = 1; k <= MaxFallbackLevels && z - k >= 0; k++)
        {
            var az = z - k;
            var ax = x >> k; // arithmetic shift: floor division, also west of the date line
            var ay = y >> k;
            var key = new TileKey(az, Wrap(ax, 1 << az), ay);
            var texture = _map.Memory.Get(key);
            if (texture is null) continue;
            if (_fallbacks.Add((az, ax, ay)))
            {
                Draw(ax, ay, az, texture, -1 - k);
                DrawnKeys.Add(key);
            }
            return;
        }
    }

    /// <summary>Places tile (x, y) of zoom <paramref name="tileZoom"/> (x not wrapped) in map space at the current zoom.</summary>
    private void Draw(int x, int y, int tileZoom, Texture2D texture, int order)
    {
        if (_used >= MaxTilesPerView * 2) return;
        double n = 1L << tileZoom;
        var southWest = _map.UnitToLocal(x / n, (y + 1) / n, wrap: false);
        var size = (float)(WebMercator.TileSize * Math.Pow(2, _map.zoom - tileZoom));
        var slot = _used < _slots.Count ? _slots[_used] : AddSlot();
        _used++;
        slot.go.transform.localPosition = southWest;
        slot.go.transform.localScale = new Vector3(size, 1f, size);
        slot.material.mainTexture = texture;
        slot.renderer.sortingOrder = order;
        if (!slot.renderer.enabled) slot.renderer.enabled = true;
    }

    private (GameObject go, MeshRenderer renderer, Material material) AddSlot()
    {
        var go = new GameObject("tile", _root.transform);
        go.AddComponent<MeshFilter>().mesh = SharedQuad;
        var renderer = go.AddComponent<MeshRenderer>();
        var material = new Material("Unlit/Texture") { renderQueue = _map.tileRenderQueue, name = "map tile" };
        renderer.material = material;
        var slot = (go, renderer, material);
        _slots.Add(slot);
        return slot;
    }
}
