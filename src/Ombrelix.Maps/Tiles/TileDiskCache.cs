using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Ombrelix.Maps;

/// <summary>
/// Tiles kept on disk between runs: ROOT/v2/SOURCE/z/x/y.tile with y.meta beside it (freshness and validators).
/// SOURCE is a hash of the tile source's identity, and z, x, y are integers, so no text from outside ever forms
/// part of a path. The whole of ROOT/v2 (every source and language) holds at most <see cref="LimitBytes"/>: when a
/// write goes past it, the least recently used tiles (the .meta's time, set on every write and read from the
/// runtime's clock) are removed until a tenth of the room is free. Source folders of the earlier layout, straight
/// under ROOT, are removed on first use. Safe to use from several threads; a damaged entry reads as missing.
/// </summary>
internal sealed class TileDiskCache
{
    /// <summary>The folder under the root that holds this layout.</summary>
    public const string LayoutFolder = "v2";

    public const long DefaultLimitBytes = 256L * 1024 * 1024;

    private readonly string _folder;
    private readonly Func<DateTimeOffset> _utcNow;
    // The bytes under ROOT/v2 as counted at first use and kept up by this cache's writes; a trim counts anew.
    private readonly RootState _state = new();

    public TileDiskCache(string root, string sourceIdentity, Func<DateTimeOffset> utcNow, long limitBytes = DefaultLimitBytes)
    {
        Root = Path.GetFullPath(root);
        LayoutRoot = Path.Combine(Root, LayoutFolder);
        _folder = Path.Combine(LayoutRoot, SourceFolderName(sourceIdentity));
        _utcNow = utcNow;
        LimitBytes = Math.Max(1, limitBytes);
    }

    public string Root { get; }

    /// <summary>ROOT/v2: where the tiles of every source are.</summary>
    public string LayoutRoot { get; }

    public long LimitBytes { get; }

    public static string SourceFolderName(string identity)
        => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(identity)))[..16].ToLowerInvariant();

    private string TilePath(TileKey key, string extension) => Path.Combine(_folder,
        key.Zoom.ToString(CultureInfo.InvariantCulture), key.X.ToString(CultureInfo.InvariantCulture),
        key.Y.ToString(CultureInfo.InvariantCulture) + extension);

    public (byte[] data, TileCacheInfo info)? TryRead(TileKey key)
    {
        if (!key.IsValid) return null;
        EnsureScanned();
        try
        {
            var dataPath = TilePath(key, ".tile");
            var metaPath = TilePath(key, ".meta");
            if (!File.Exists(dataPath) || !File.Exists(metaPath)) return null;
            var info = TileCacheInfo.Parse(File.ReadAllText(metaPath));
            if (info is null) return null;
            var data = File.ReadAllBytes(dataPath);
            if (data.Length == 0) return null;
            Touch(metaPath);
            return (data, info);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Write(TileKey key, byte[] data, TileCacheInfo info)
    {
        if (!key.IsValid || info.NoStore) return;
        EnsureScanned();
        try
        {
            var dataPath = TilePath(key, ".tile");
            Directory.CreateDirectory(Path.GetDirectoryName(dataPath)!);
            var before = File.Exists(dataPath) ? new FileInfo(dataPath).Length : 0;
            WriteAtomically(dataPath, data);
            var metaPath = TilePath(key, ".meta");
            WriteAtomically(metaPath, Encoding.UTF8.GetBytes(info.Serialise()));
            Touch(metaPath);
            bool over;
            lock (_state) over = (_state.Bytes += data.Length - before) > LimitBytes;
            if (over) Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Map tile {key} could not be written to the disk cache: {ex.Message}");
        }
    }

    /// <summary>Stores new freshness for a tile the server confirmed unchanged.</summary>
    public void UpdateInfo(TileKey key, TileCacheInfo info)
    {
        if (!key.IsValid) return;
        try
        {
            var metaPath = TilePath(key, ".meta");
            if (!File.Exists(metaPath)) return;
            WriteAtomically(metaPath, Encoding.UTF8.GetBytes(info.Serialise()));
            Touch(metaPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The bytes of tile images under ROOT/v2, as counted by this cache.</summary>
    public long CountedBytes { get { EnsureScanned(); lock (_state) return _state.Bytes; } }

    private void Touch(string metaPath) => File.SetLastWriteTimeUtc(metaPath, _utcNow().UtcDateTime);

    /// <summary>First use: removes the earlier layout's folders and counts what is there.</summary>
    private void EnsureScanned()
    {
        lock (_state)
        {
            if (_state.Scanned) return;
            _state.Scanned = true;
            RemoveEarlierLayout();
            _state.Bytes = Entries().Sum(e => e.Bytes);
        }
    }

    private void RemoveEarlierLayout()
    {
        try
        {
            if (!Directory.Exists(Root)) return;
            foreach (var dir in Directory.EnumerateDirectories(Root))
            {
                var name = Path.GetFileName(dir);
                if (name.Length != 16 || !name.All(Uri.IsHexDigit)) continue;
                try { Directory.Delete(dir, recursive: true); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Engine.Log.Warning($"An old map tile folder {dir} could not be removed: {ex.Message}");
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"The map tile cache {Root} could not be read: {ex.Message}");
        }
    }

    private readonly record struct Entry(string TilePath, string MetaPath, long Bytes, DateTime LastUsed);

    private List<Entry> Entries()
    {
        var list = new List<Entry>();
        if (!Directory.Exists(LayoutRoot)) return list;
        try
        {
            foreach (var tile in Directory.EnumerateFiles(LayoutRoot, "*.tile", SearchOption.AllDirectories))
            {
                try
                {
                    var meta = Path.ChangeExtension(tile, ".meta");
                    var used = File.Exists(meta) ? File.GetLastWriteTimeUtc(meta) : DateTime.MinValue;
                    list.Add(new Entry(tile, meta, new FileInfo(tile).Length, used));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"The map tile cache {LayoutRoot} could not be read: {ex.Message}");
        }
        return list;
    }

    /// <summary>Removes the least recently used tiles until at most nine tenths of the room is taken.</summary>
    private void Trim()
    {
        lock (_state)
        {
            if (_state.Bytes <= LimitBytes) return;
            var entries = Entries();
            var total = entries.Sum(e => e.Bytes);
            var target = LimitBytes - LimitBytes / 10;
            var removed = 0;
            foreach (var e in entries.OrderBy(e => e.LastUsed))
            {
                if (total <= target) break;
                try
                {
                    File.Delete(e.MetaPath);
                    File.Delete(e.TilePath);
                    total -= e.Bytes;
                    removed++;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
            _state.Bytes = total;
            Engine.Log.Debug($"Map tile cache over {LimitBytes / (1024 * 1024.0):0.#} MB: {removed} least recently used tiles removed.");
        }
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    private sealed class RootState
    {
        public bool Scanned;
        public long Bytes;
    }
}
