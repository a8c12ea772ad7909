using System.Numerics;
using Ombrelix.Engine;

namespace Ombrelix.Maps;

public sealed partial class TileMap
{
    private TileLayer? _tiles;
    private MarkerLayer? _markerLayer;
    private TileMemoryCache? _memory;
    private TileLoader? _loader;
    private ITileSource? _source;
    private string? _diskCacheFolder;
    private int? _diskCacheMegabytes;
    private bool _useDiskCache = true;
    private string _attribution = "";
    private string _tileLanguage = HttpTileSource.DefaultLanguage;
    private string? _tileCacheName;
    private ViewSignature _lastView;

    /// <summary>The map's markers.</summary>
    public MapMarkers markers { get; } = new();

    /// <summary>The tile server's URL template in use, or null (no source, or an MBTiles file).</summary>
    public string? tileUrlTemplate { get; private set; }

    /// <summary>The MBTiles file in use, or null.</summary>
    public string? mbTilesPath { get; private set; }

    /// <summary>The credit line that must be shown on the map while its tiles are drawn.</summary>
    public string attribution
    {
        get => _attribution;
        set => _attribution = value ?? "";
    }

    /// <summary>Folder of the disk tile cache; <see cref="TileCacheFolder.Default"/> unless set (tests set their own).</summary>
    public string diskCacheFolder
    {
        get => _diskCacheFolder ??= TileCacheFolder.Default();
        set
        {
            _diskCacheFolder = Path.GetFullPath(value);
            RebuildLoader();
        }
    }

    /// <summary>The stored setting that bounds the disk tile cache, in megabytes (all sources together).</summary>
    public const string DiskCacheSizeSetting = "MapTileCacheMegabytes";

    public const int DefaultDiskCacheMegabytes = 256;

    /// <summary>
    /// Room for tiles on disk in megabytes; the least recently used go when it is full. Unless set, the stored
    /// setting <see cref="DiskCacheSizeSetting"/> (written with its default of 256 on first use, for the user to change).
    /// </summary>
    public int diskCacheMegabytes
    {
        get
        {
            if (_diskCacheMegabytes is { } set) return set;
            var settings = (_runtime ?? EngineRuntime.Current).Settings;
            if (!settings.HasKey(DiskCacheSizeSetting)) settings.SetInt(DiskCacheSizeSetting, DefaultDiskCacheMegabytes);
            var stored = settings.GetInt(DiskCacheSizeSetting, DefaultDiskCacheMegabytes);
            return stored > 0 ? stored : DefaultDiskCacheMegabytes;
        }
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _diskCacheMegabytes = value;
            RebuildLoader();
        }
    }

    /// <summary>Whether tiles from a server are kept on disk between runs (on by default).</summary>
    public bool useDiskCache
    {
        get => _useDiskCache;
        set { if (_useDiskCache != value) { _useDiskCache = value; RebuildLoader(); } }
    }

    /// <summary>How many tile textures the memory cache holds; follows the screen size.</summary>
    public int memoryCacheCapacity => Memory.Capacity;

    /// <summary>How many tile textures the memory cache holds now.</summary>
    public int memoryCacheCount => Memory.Count;

    /// <summary>Requests sent to the current tile source (disk-cache hits are not counted).</summary>
    public int tileRequestCount => _loader?.SourceRequests ?? 0;

    /// <summary>Tiles being fetched or read from the disk cache now.</summary>
    public int tilesInFlight => _loader?.InFlight ?? 0;

    /// <summary>
    /// Tiles from an XYZ server, for example "http://127.0.0.1:5080/tiles/{z}/{x}/{y}.png". At most four tiles
    /// are fetched at a time, only for the current view, with a User-Agent naming the app and its version, and the
    /// server's caching headers are honoured (tiles without them are kept for seven days).
    /// </summary>
    /// <exception cref="ArgumentException">The template is not an absolute http(s) address with {z}, {x} and {y}.</exception>
    /// <param name="cacheName">
    /// Names the server in the disk cache in place of its address: for a server whose address changes from run to
    /// run (the built-in one listens on a free port), so that its tiles are found again.
    /// </param>
    public void SetTileServer(string urlTemplate, string? attributionText = null, string? cacheName = null)
    {
        _tileCacheName = string.IsNullOrWhiteSpace(cacheName) ? null : cacheName;
        var source = HttpSource(urlTemplate);
        tileUrlTemplate = HttpTileSource.Validate(urlTemplate);
        mbTilesPath = null;
        _attribution = attributionText ?? OpenStreetMapAttribution;
        UseSource(source);
    }

    /// <summary>The tile template of the reference server at a base address (embedded mode), its place names in <see cref="tileLanguage"/>.</summary>
    public static string TemplateForServer(Uri baseAddress)
        => new Uri(baseAddress, "tiles/").AbsoluteUri + "{z}/{x}/{y}.png?lang={lang}";

    /// <summary>
    /// The language filled into a template's {lang} ("en" or "ja"). A change fetches the tiles anew in that language:
    /// the memory cache is emptied and the disk cache is kept apart per language, as the address differs.
    /// </summary>
    public string tileLanguage
    {
        get => _tileLanguage;
        set
        {
            var language = string.IsNullOrEmpty(value) ? HttpTileSource.DefaultLanguage : value;
            if (language == _tileLanguage) return;
            _tileLanguage = language;
            if (tileUrlTemplate is { } template && template.Contains("{lang}", StringComparison.Ordinal))
                UseSource(HttpSource(template));
        }
    }

    /// <summary>A tile server source in the current language, judging cache freshness by the runtime's clock.</summary>
    private HttpTileSource HttpSource(string template) => new(template, (_runtime ?? EngineRuntime.Current).Clock.Provider, _tileLanguage, _tileCacheName);

    /// <summary>
    /// Tiles from an MBTiles file, read-only. Its metadata's attribution is used unless one is given. A missing or
    /// corrupt file does not throw: its tiles fail (see <see cref="OnTileFailed"/>) and the map stays empty.
    /// </summary>
    public void SetMbTiles(string path, string? attributionText = null)
    {
        var source = new MbTilesTileSource(path);
        if (source.OpenError is { } error) Log.Warning(error);
        mbTilesPath = source.Path;
        tileUrlTemplate = null;
        _tileCacheName = null;
        _attribution = attributionText ?? source.Attribution ?? "";
        UseSource(source);
    }

    /// <summary>Empties the memory tile cache, but for the tiles drawn right now (they stay so the map shows no holes).</summary>
    public void ClearCache()
    {
        var drawn = _tiles?.DrawnKeys;
        Memory.Clear(drawn is null ? null : drawn.Contains);
        _loader?.ForgetFailures();
        Redraw();
    }

    internal TileMemoryCache Memory => _memory ??= new TileMemoryCache(CapacityForScreen());

    internal TileLoader? Loader => _loader;

    private void UseSource(ITileSource source)
    {
        _source?.Dispose();
        _source = source;
        Memory.Clear();
        RebuildLoader();
        Redraw();
    }

    private void RebuildLoader()
    {
        _loader?.Dispose(); // disposes the previous source only when it is being replaced
        _loader = null;
        if (_source is null) return;
        var runtime = _runtime ?? EngineRuntime.Current;
        var disk = _useDiskCache && _source.UsesDiskCache
            ? new TileDiskCache(diskCacheFolder, _source.Identity, () => runtime.Clock.Provider.GetUtcNow(), diskCacheMegabytes * 1024L * 1024)
            : null;
        var loader = new TileLoader(new SharedSource(_source), disk, Memory, runtime.MainThread,
            () => runtime.Clock.TimeAsDouble, () => runtime.Clock.Provider.GetUtcNow());
        loader.TileArrived += _ => _tiles?.MarkDirty();
        loader.TileFailed += (key, why) => OnTileFailed?.Invoke(key, why);
        _loader = loader;
        Memory.Clear();
    }

    /// <summary>Tiles kept in memory: the tiles of a screen, over three zoom levels, with room for panning.</summary>
    private static int CapacityForScreen()
    {
        var across = (int)Math.Ceiling(Math.Max(1, Screen.width) / (double)WebMercator.TileSize) + 2;
        var down = (int)Math.Ceiling(Math.Max(1, Screen.height) / (double)WebMercator.TileSize) + 2;
        return Math.Max(32, across * down * 3);
    }

    protected override void Awake()
    {
        instance = this;
        _runtime = EngineRuntime.Current;
        _tiles = new TileLayer(this);
        _markerLayer = new MarkerLayer(this);
        if (_source is not null && _loader is null) RebuildLoader();
    }

    protected override void OnEnable()
    {
        if (_runtime is null) return;
        _runtime.UpdatesFinished += OnUpdatesFinished;
        _redrawRequested = true;
    }

    protected override void OnDisable()
    {
        _runtime?.UpdatesFinished -= OnUpdatesFinished;
    }

    protected override void OnDestroy()
    {
        _runtime?.UpdatesFinished -= OnUpdatesFinished;
        _loader?.Dispose();
        _loader = null;
        _source?.Dispose();
        _source = null;
        _memory?.Clear();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    internal void RaiseMapClick() => OnMapClick?.Invoke();

    /// <summary>The topmost marker under a screen point, or null.</summary>
    public MapMarker? GetMarkerAt(Vector2 screenPoint)
    {
        if (markers.IsDirty) _markerLayer?.Layout();
        return _markerLayer?.HitTest(screenPoint);
    }

    internal TileLayer? Tiles => _tiles;

    /// <summary>End of frame: lay out tiles and markers, and tell the listeners when the view changed.</summary>
    private void OnUpdatesFinished()
    {
        try
        {
            if (!isActiveAndEnabled) return;
            Memory.SetCapacity(CapacityForScreen());
            var view = CurrentView();
            var changed = view != _lastView || _redrawRequested;
            _lastView = view;
            _redrawRequested = false;
            _tiles!.Layout(changed);
            if (changed || markers.IsDirty) _markerLayer!.Layout();
            if (changed) OnMapUpdated?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private ViewSignature CurrentView()
    {
        var cam = activeCamera;
        return new ViewSignature(_ux, _uy, _zoom, transform.localToWorldMatrix,
            cam?.transform.localToWorldMatrix ?? default, cam?.orthographicSize ?? 0, Screen.width, Screen.height);
    }

    private readonly record struct ViewSignature(double Ux, double Uy, int Zoom, Matrix4x4 Map, Matrix4x4 Camera, float Size, int Width, int Height);

    /// <summary>Lets loaders come and go (cache folder changes) without disposing the source they share.</summary>
    private sealed class SharedSource(ITileSource inner) : ITileSource
    {
        public bool UsesDiskCache => inner.UsesDiskCache;
        public string Identity => inner.Identity;
        public string? Attribution => inner.Attribution;
        public Task<TileFetchResult> FetchAsync(TileKey key, TileCacheInfo? cached, CancellationToken ct) => inner.FetchAsync(key, cached, ct);
        public void Dispose() { }
    }
}
