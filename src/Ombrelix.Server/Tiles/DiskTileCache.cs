namespace Ombrelix.Server.Tiles;

/// <summary>
/// Tile PNGs in a folder, at most a set number of bytes: when a write goes past it, the least recently used
/// files are deleted. Use is tracked in memory and, across restarts, by each file's modification time, which a
/// read moves on. The folder is read once, at first use. Thread-safe.
/// </summary>
internal sealed class DiskTileCache(string folder, long capacityBytes, ILogger log)
{
    private readonly object _gate = new();
    private readonly Dictionary<string, LinkedListNode<(string Path, long Bytes)>> _index = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Path, long Bytes)> _order = new(); // most recently used first
    private long _bytes;
    private bool _loaded;

    public string Folder { get; } = Path.GetFullPath(folder);

    /// <param name="relative">A path below the folder made of numbers and fixed names only, never of request text.</param>
    public byte[]? TryRead(string relative)
    {
        var file = Path.Combine(Folder, relative);
        lock (_gate)
        {
            Load();
            if (!_index.TryGetValue(file, out var node))
                return null;
            _order.Remove(node);
            _order.AddFirst(node);
        }
        try
        {
            var bytes = File.ReadAllBytes(file);
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning(e, "Could not read cached tile {File}; drawing it again", file);
            lock (_gate) Forget(file);
            return null;
        }
    }

    /// <summary>Marks a tile as just used (it was served from memory); no disk access.</summary>
    public void Touch(string relative)
    {
        var file = Path.Combine(Folder, relative);
        lock (_gate)
        {
            if (_index.TryGetValue(file, out var node))
            {
                _order.Remove(node);
                _order.AddFirst(node);
            }
        }
    }

    public void Write(string relative, byte[] png)
    {
        var file = Path.Combine(Folder, relative);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var temporary = file + "." + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllBytes(temporary, png);
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning(e, "Could not keep tile {File} on disk", file);
            return;
        }
        lock (_gate)
        {
            Load();
            Forget(file);
            _index[file] = _order.AddFirst((file, png.Length));
            _bytes += png.Length;
            Evict();
        }
    }

    private void Evict()
    {
        while (_bytes > capacityBytes && _order.Last is { } last)
        {
            Forget(last.Value.Path);
            try { File.Delete(last.Value.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.LogWarning(e, "Could not delete cached tile {File}", last.Value.Path); }
        }
    }

    private void Forget(string file)
    {
        if (!_index.Remove(file, out var node))
            return;
        _order.Remove(node);
        _bytes -= node.Value.Bytes;
    }

    /// <summary>Reads what an earlier run left, oldest use last; drops unfinished writes; trims to the capacity.</summary>
    private void Load()
    {
        if (_loaded)
            return;
        _loaded = true;
        if (!Directory.Exists(Folder))
            return;
        try
        {
            var files = new DirectoryInfo(Folder).EnumerateFiles("*", SearchOption.AllDirectories).ToList();
            foreach (var stale in files.Where(f => f.Extension == ".tmp"))
                stale.Delete();
            foreach (var file in files.Where(f => f.Extension == ".png").OrderByDescending(f => f.LastWriteTimeUtc))
            {
                _index[file.FullName] = _order.AddLast((file.FullName, file.Length));
                _bytes += file.Length;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning(e, "Could not read the tile cache folder {Folder}; tiles it holds may be drawn again", Folder);
        }
        Evict();
    }
}
