using System.Numerics;
using Cloud.Model;
using Map.Overlays;
using Ombrelix.Engine;
using Ombrelix.Maps;

namespace Cloud.View;

/// <summary>
/// A grid drawn as a flat plane on the map, one texel per grid cell, from the grid's south-west to its north-east
/// corner. The texture holds one byte per cell (a level index, 0 for nothing) and the material's palette gives
/// the colours, so a plane costs a byte per cell and is repainted in place for every time it shows.
/// The mesh has a vertex row at every grid row boundary, placed through the map's own conversion: latitude is not
/// linear on the map, so a four-corner quad would shift the middle rows against the tiles by up to a cell.
/// </summary>
public abstract class BaseDrawView : MapFollower
{
    public const int RainSpotByteSize = RainGridRecords.RainSpotByteSize;
    public const string PaletteShader = "Ombrelix/Palette";

    protected MapInfo? _mapInfo;
    protected byte[]? _byteData;
    protected Texture2D? _planeTex;
    protected Mesh? _mesh;
    protected string _nameMesh = "";
    public MeshRenderer? _meshRenderer;
    public MeshFilter? _meshFilter;

    private (float, float, float, float, float, float)? _meshGeometry;

    /// <summary>The payload whose records the texels show and the size they were painted at; null after a clear.</summary>
    private (byte[] Records, int Width, int Height)? _painted;

    public RainDataStatus CurrentRainStatus { get; private set; }

    public Texture2D? PlaneTexture => _planeTex;
    public Mesh? PlaneMesh => _mesh;
    public MapInfo? Geometry => _mapInfo;

    /// <summary>How many times the plane's texels were painted (a test and benchmark probe).</summary>
    public int PaintCount { get; private set; }

    protected TileMap? CurrentMap => Map is { IsAlive: true } m ? m : null;

    /// <summary>0 without a map; else the map transform's scale × 2^(zoom − 9).</summary>
    public float Magnification => CurrentMap?.Magnification ?? 0f;

    /// <summary>Colours by texel index; index 0 transparent.</summary>
    protected abstract Color32[] Palette { get; }

    /// <summary>
    /// Whether the texels stay in memory once the host sent them: a plane painted anew at every step keeps them, one
    /// painted once and drawn long (a mask) lets the host free them and paints again only from new records.
    /// </summary>
    protected virtual bool KeepsTexels => true;

    public void ChangeStatus(RainDataStatus rainDataStatus)
    {
        CurrentRainStatus = rainDataStatus;
        if (rainDataStatus is RainDataStatus.ERROR or RainDataStatus.NOTFOUND) TurnOffMeshRenderer();
        else TurnOnMeshRenderer();
    }

    public void TurnOffMeshRenderer()
    {
        if (_mesh is not null && _meshRenderer is not null) _meshRenderer.enabled = false;
    }

    public void TurnOnMeshRenderer()
    {
        if (_mesh is not null && _meshRenderer is not null && CurrentRainStatus is not (RainDataStatus.ERROR or RainDataStatus.NOTFOUND))
            _meshRenderer.enabled = true;
    }

    /// <summary>World position of the north-east corner minus that of the south-west corner; zero without a map.</summary>
    public Vector3 PlaneSize(MapInfo mapInfo)
    {
        if (CurrentMap is not { } map) return Vector3.Zero;
        return map.GetWorldPosition(mapInfo.maxLon, mapInfo.maxLat) - map.GetWorldPosition(mapInfo.minLon, mapInfo.minLat);
    }

    public static int GridWidth(MapInfo m) => m.Columns;

    public static int GridHeight(MapInfo m) => m.Rows;

    public static void SeparateCachedData(byte[] cachedData, int i, out int y, out int x, out int p)
        => (y, x, p) = RainGridRecords.Read(cachedData, i);

    /// <summary>
    /// Makes the mesh (when the geometry changed) and the texture (at the grid's size) and clears every texel.
    /// False when there is nothing to draw on: no mesh filter, no map, or an empty grid.
    /// </summary>
    protected bool SetTexture() => SetTexture(clear: true);

    /// <summary>Whether the grid gets a texture: a positive size of at most <see cref="Net.ReplyLimits.MaxGridSide"/> cells a side (a larger one is refused with the region reply).</summary>
    protected static bool FitsTexture(MapInfo info)
        => GridWidth(info) is > 0 and <= Net.ReplyLimits.MaxGridSide && GridHeight(info) is > 0 and <= Net.ReplyLimits.MaxGridSide;

    /// <summary>As <see cref="SetTexture()"/>; leaves the texels as they are unless <paramref name="clear"/>.</summary>
    protected bool SetTexture(bool clear)
    {
        if (_meshFilter is null || _mapInfo is not { } info) return false;
        var width = GridWidth(info);
        var height = GridHeight(info);
        if (!FitsTexture(info)) return false;
        if (_mesh is null) _mesh = new Mesh { name = _nameMesh };
        if (_meshGeometry != Key(info) && BuildMesh(info, width, height)) _meshGeometry = Key(info);
        _meshFilter.mesh = _mesh;
        // A grid of another size gets a texture of its size: the plane always shows one texel per cell.
        if (_planeTex is null) _planeTex = new Texture2D(width, height, TextureFormat.R8) { name = _nameMesh, filterMode = FilterMode.Point };
        else if (_planeTex.Width != width || _planeTex.Height != height) _planeTex.Resize(width, height);
        _planeTex.ReleaseIndicesAfterUpload = !KeepsTexels;
        if (clear)
        {
            _planeTex.RestoreIndices();
            _planeTex.FillIndices(0);
            _painted = null;
        }
        return true;
    }

    /// <summary>
    /// Whether the texels already show <paramref name="records"/> at the size of <paramref name="info"/>: the same
    /// payload drawn again (a received payload is never changed), as every slider step does with a mask and every
    /// update with the slots it did not fetch anew, or equal records in a new payload, as every reload brings the
    /// masks. Drawing it again would paint the same texels and upload nothing new.
    /// </summary>
    protected bool Shows(MapInfo info, byte[] records)
    {
        if (_painted is not { } p || p.Width != GridWidth(info) || p.Height != GridHeight(info)) return false;
        if (ReferenceEquals(p.Records, records)) return true;
        // The same records fetched again (a mask at every reload): kept as the ones shown, nothing painted or sent.
        if (!p.Records.AsSpan().SequenceEqual(records)) return false;
        _painted = (records, p.Width, p.Height);
        return true;
    }

    /// <summary>Counts a repaint of the texels with <paramref name="records"/> and uploads it.</summary>
    protected void Painted(byte[] records)
    {
        var tex = _planeTex!;
        tex.Apply();
        _painted = (records, tex.Width, tex.Height);
        PaintCount++;
    }

    /// <summary>Puts the texture and the palette on the renderer's material.</summary>
    protected void ShowTexture()
    {
        if (_planeTex is null || _mapInfo is null || _meshRenderer?.material is not { } material) return;
        material.mainTexture = _planeTex;
        material.palette = Palette;
    }

    /// <summary>Puts the plane's origin on the grid's south-west corner, scaled by the magnification.</summary>
    protected void Reposition()
    {
        if (_mapInfo is not { } info || CurrentMap is not { } map) return;
        var mag = Magnification;
        if (mag <= 0) return;
        var p = map.GetWorldPosition(info.minLon, info.minLat);
        transform.position = new Vector3(p.X, 0.1f, p.Z);
        transform.localScale = new Vector3(mag, 1, mag);
        // The map object's scale may have changed since the mesh was made (it carries the fractional zoom):
        // the mesh is in units of magnification 1, so it only needs rebuilding when the geometry changes.
    }

    private bool BuildMesh(MapInfo info, int width, int height)
    {
        if (CurrentMap is not { } map) return false;
        var mag = Magnification;
        if (mag <= 0) return false;
        var origin = map.GetWorldPosition(info.minLon, info.minLat);
        var east = (map.GetWorldPosition(info.maxLon, info.minLat).X - origin.X) / mag;
        // The texture spans whole cells; the plane stops at the grid's edges, so a partial last column or row
        // shows only the part of its texels that lies inside the grid.
        var uRight = Math.Min(1f, (info.maxLon - info.minLon) / (width * info.lonMesh));
        var rows = height;
        var vertices = new Vector3[2 * (rows + 1)];
        var uv = new Vector2[vertices.Length];
        for (var j = 0; j <= rows; j++)
        {
            var lat = Math.Min(info.maxLat, info.minLat + j * info.latMesh);
            var z = (map.GetWorldPosition(info.minLon, lat).Z - origin.Z) / mag;
            var v = Math.Min(1f, (lat - info.minLat) / (height * info.latMesh));
            vertices[2 * j] = new Vector3(0, 0, z);
            vertices[2 * j + 1] = new Vector3(east, 0, z);
            uv[2 * j] = new Vector2(0, v);
            uv[2 * j + 1] = new Vector2(uRight, v);
        }
        var triangles = new int[6 * rows];
        for (var j = 0; j < rows; j++)
        {
            int sw = 2 * j, se = sw + 1, nw = sw + 2, ne = sw + 3;
            triangles[6 * j] = sw; triangles[6 * j + 1] = nw; triangles[6 * j + 2] = ne;
            triangles[6 * j + 3] = sw; triangles[6 * j + 4] = ne; triangles[6 * j + 5] = se;
        }
        _mesh!.name = _nameMesh;
        _mesh.vertices = vertices;
        _mesh.uv = uv;
        _mesh.triangles = triangles;
        return true;
    }

    private static (float, float, float, float, float, float) Key(MapInfo m) => (m.minLat, m.minLon, m.maxLat, m.maxLon, m.latMesh, m.lonMesh);
}
