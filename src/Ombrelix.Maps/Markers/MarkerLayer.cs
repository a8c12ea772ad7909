/*
 * Keeps one textured quad per marker in step with the map's marker list. Layout drops the visuals
 * of markers that left the list, creates missing ones, then sets each shown quad's mesh, place,
 * size, texture and order. HitTest relies on the transforms and Shown flags left by the latest
 * Layout, so a marker added since then cannot be hit. The visuals dictionary links the two, and
 * quads without a sprite share one mesh.
 */
using System.Numerics;
using Ombrelix.Engine;

namespace Ombrelix.Maps;

/// <summary>Draws the map's markers as flat quads above the tiles and finds the marker under a screen point.</summary>
internal sealed class MarkerLayer
{
    private const float Height = 1f;

    private static readonly Mesh SharedQuad = Mesh.Quad(1f, 1f, "map marker");
    private static Texture2D? _defaultPin;

    private readonly TileMap _map;
    private readonly GameObject _root;
    private readonly Dictionary<MapMarker, Visual> _visuals = new();
    private readonly List<MapMarker> _gone = new();

    private sealed class Visual(GameObject go, MeshFilter filter, MeshRenderer renderer, Material material)
    {
        public readonly GameObject Go = go;
        public readonly MeshFilter Filter = filter;
        public readonly MeshRenderer Renderer = renderer;
        public readonly Material Material = material;
        /// <summary>
        /// The sprite the current mesh was built for; null means the shared quad.
        /// </summary>
        public Sprite? MeshSprite;
        public bool Shown;
    }

    public MarkerLayer(TileMap map)
    {
        _map = map;
        _root = new GameObject("Markers", map.transform);
    }

    /// <summary>A 24 × 32 pin drawn in code, used when a marker has no image.</summary>
    public static Texture2D DefaultPin => _defaultPin ??= MakeDefaultPin();

    public void Layout()
    {
        var markers = _map.markers;
        markers.IsDirty = false;
        _gone.Clear();
        // Ownership is enough to spot removed markers, since MapMarkers sets Owner on adding and
        // clears it on removal. They are gathered first so that the dictionary is not changed
        // while its keys are enumerated.
        foreach (var m in _visuals.Keys)
            if (m.Owner is null || !ReferenceEquals(m.Owner, markers)) _gone.Add(m);
        foreach (var m in _gone)
        {
            Component.Destroy(_visuals[m].Go);
            _visuals.Remove(m);
        }
        var zoom = _map.zoom;
        for (var i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (!_visuals.TryGetValue(m, out var v)) _visuals[m] = v = Create();
            // A NaN or infinite coordinate hides the marker, but its visual is kept for when it
            // becomes valid.
            v.Shown = m.IsShownAt(zoom) && double.IsFinite(m.longitude) && double.IsFinite(m.latitude);
            v.Renderer.enabled = v.Shown;
            if (!v.Shown) continue;
            var texture = m.texture ?? DefaultPin;
            if (!ReferenceEquals(v.MeshSprite, m.sprite))
            {
                v.MeshSprite = m.sprite;
                v.Filter.mesh = m.sprite is null ? SharedQuad : SpriteQuad(m.sprite);
            }
            var size = m.sprite is { } s ? s.rect.size : new Vector2(texture.Width, texture.Height);
            var w = size.X * m.scale;
            var h = size.Y * m.scale;
            // Wrapping keeps the marker within the world square: longitude 190 becomes -170, unit
            // x about 0.028.
            var anchor = _map.UnitToLocal(WebMercator.LongitudeToUnitX(WebMercator.WrapLongitude(m.longitude)), WebMercator.LatitudeToUnitY(m.latitude));
            // The quad grows from its corner towards +x and +z. A 24 × 32 image at scale 1 spans x
            // -12 to 12 around the anchor, and z 0 to 32 for Bottom or -16 to 16 for Center.
            var corner = anchor + new Vector3(-w / 2f, Height, m.align == MarkerAlign.Center ? -h / 2f : 0f);
            v.Go.transform.localPosition = corner;
            v.Go.transform.localScale = new Vector3(w, 1f, h);
            v.Material.mainTexture = texture;
            v.Renderer.sortingOrder = i;
        }
    }

    /// <summary>The topmost shown marker whose image covers a screen point.</summary>
    public MapMarker? HitTest(Vector2 screen)
    {
        var cam = _map.activeCamera;
        if (cam is null) return null;
        var markers = _map.markers;
        // Runs backwards because Layout gives later markers a higher sorting order, so the first
        // hit is the topmost.
        for (var i = markers.Count - 1; i >= 0; i--)
        {
            var m = markers[i];
            if (!_visuals.TryGetValue(m, out var v) || !v.Shown) continue;
            var t = v.Go.transform;
            var a = cam.WorldToScreenPoint(t.TransformPoint(Vector3.Zero));
            var b = cam.WorldToScreenPoint(t.TransformPoint(new Vector3(1, 0, 1)));
            // Min and max put the projected corners in order whichever way the screen axes run.
            // The whole rectangle counts, transparent pixels included.
            var rect = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            if (rect.Contains(screen)) return m;
        }
        return null;
    }

    private Visual Create()
    {
        var go = new GameObject("marker", _root.transform);
        var filter = go.AddComponent<MeshFilter>();
        filter.mesh = SharedQuad;
        var renderer = go.AddComponent<MeshRenderer>();
        // Each marker needs its own material, as Layout sets the texture on it.
        var material = new Material("Unlit/Texture") { renderQueue = _map.markerRenderQueue, name = "map marker" };
        renderer.material = material;
        return new Visual(go, filter, renderer, material);
    }

    private static Mesh SpriteQuad(Sprite sprite)
    {
        var mesh = Mesh.Quad(1f, 1f, "map marker " + sprite.name);
        var tw = (float)sprite.texture.Width;
        var th = (float)sprite.texture.Height;
        var r = sprite.rect;
        // Pixel edges become texture fractions: a rect from x 32 to 64 in a 128-pixel-wide texture
        // gives u 0.25 to 0.5.
        mesh.uv = [new(r.xMin / tw, r.yMin / th), new(r.xMax / tw, r.yMin / th), new(r.xMax / tw, r.yMax / th), new(r.xMin / tw, r.yMax / th)];
        return mesh;
    }

    private static Texture2D MakeDefaultPin()
    {
        const int w = 24, h = 32;
        var t = new Texture2D(w, h) { name = "default map pin", filterMode = FilterMode.Bilinear };
        var fill = Color32.FromHex("#1A8CF7");
        var ring = new Color32(255, 255, 255);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var dx = x + 0.5f - w / 2f;
            var dy = y + 0.5f - 20f;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            // The stem widens linearly from the tip at the bottom: half-width 2.5 at row 6, nearly
            // 5 at row 11, where it runs into the disc of radius 10 centred at height 20.
            var inStem = y < 12 && MathF.Abs(dx) <= (y / 12f) * 5f;
            var c = d <= 5f ? ring : d <= 10f || inStem ? fill : Color32.Transparent;
            t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }
}
