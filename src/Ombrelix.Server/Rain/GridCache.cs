using System.IO.Compression;

namespace Ombrelix.Server.Rain;

/// <summary>Which grid: a cluster's, at a magnification, valid at a time and drawn from the observation at <see cref="Basis"/> (the time itself for an observation).</summary>
public readonly record struct GridKey(string ClusterId, Magnification Magnification, DateTime Utc, DateTime Basis)
{
    public bool IsForecast => Utc > Basis;
}

/// <summary>
/// Encoded grids kept between requests, bounded by the bytes they hold (each body's length plus a fixed allowance for
/// the entry): an insertion past the limit first drops the least recently used. Each entry expires at an absolute
/// time (when it can no longer be asked for), and <see cref="Retain"/> drops what a cluster's new timeline no longer
/// offers. Thread-safe; the work under its lock is a dictionary and list update.
/// </summary>
public sealed class GridCache(long limitBytes)
{
    /// <summary>What an entry costs beyond its body: the entry, its key, its list node and the array header.</summary>
    public const int EntryOverheadBytes = 200;

    private readonly object _gate = new();
    private readonly Dictionary<GridKey, LinkedListNode<Entry>> _entries = new();
    private readonly LinkedList<Entry> _recency = new();
    private long _bytes;
    private DateTime _nextSweep;

    public long LimitBytes { get; } = limitBytes;

    public int Count { get { lock (_gate) return _entries.Count; } }

    /// <summary>The bytes held now, counted as for the limit.</summary>
    public long Bytes { get { lock (_gate) return _bytes; } }

    public bool TryGet(GridKey key, DateTime nowUtc, out CachedGrid grid)
    {
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var node))
            {
                if (node.Value.Expires > nowUtc)
                {
                    _recency.Remove(node);
                    _recency.AddFirst(node);
                    grid = node.Value.Grid;
                    return true;
                }
                Drop(node);
            }
        }
        grid = null!;
        return false;
    }

    /// <summary>Keeps a grid until <paramref name="expiresUtc"/>; one larger than the whole limit is not kept.</summary>
    public void Set(GridKey key, CachedGrid grid, DateTime expiresUtc, DateTime nowUtc)
    {
        long size = grid.Body.Length + EntryOverheadBytes;
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var old))
                Drop(old);
            if (nowUtc >= _nextSweep)
            {
                Sweep(e => e.Expires > nowUtc);
                _nextSweep = nowUtc.AddMinutes(1);
            }
            if (size > LimitBytes || expiresUtc <= nowUtc)
                return;
            while (_bytes + size > LimitBytes && _recency.Last is { } oldest)
                Drop(oldest);
            var node = _recency.AddFirst(new Entry(key, grid, expiresUtc) { Size = size });
            _entries[key] = node;
            _bytes += size;
            grid.Grown = extra => Grow(key, grid, extra);
        }
    }

    /// <summary>Counts what a kept grid added (a compressed body), dropping the least recently used others past the limit.</summary>
    private void Grow(GridKey key, CachedGrid grid, long extra)
    {
        lock (_gate)
        {
            if (!_entries.TryGetValue(key, out var node) || !ReferenceEquals(node.Value.Grid, grid))
                return;
            node.Value.Size += extra;
            _bytes += extra;
            while (_bytes > LimitBytes && _recency.Last is { } oldest)
                Drop(oldest);
        }
    }

    /// <summary>Drops the entries of a cluster for which <paramref name="keep"/> says no.</summary>
    public void Retain(string clusterId, Func<GridKey, bool> keep)
    {
        lock (_gate)
            Sweep(e => e.Key.ClusterId != clusterId || keep(e.Key));
    }

    private void Sweep(Func<Entry, bool> keep)
    {
        for (var node = _recency.First; node is not null;)
        {
            var next = node.Next;
            if (!keep(node.Value))
                Drop(node);
            node = next;
        }
    }

    private void Drop(LinkedListNode<Entry> node)
    {
        _recency.Remove(node);
        _entries.Remove(node.Value.Key);
        _bytes -= node.Value.Size;
    }

    private sealed record Entry(GridKey Key, CachedGrid Grid, DateTime Expires)
    {
        public long Size { get; set; }
    }
}

/// <summary>
/// An encoded grid (or mask) as served: its records, their strong entity tag, and its gzip and brotli forms, each made
/// once, on the first request that asks for it.
/// </summary>
public sealed class CachedGrid
{
    private readonly Lazy<byte[]> _gzip, _brotli;

    public CachedGrid(byte[] body)
    {
        Body = body;
        ETag = EntityTagOf(body);
        _gzip = new Lazy<byte[]>(() => Compressed(s => new GZipStream(s, CompressionLevel.Optimal)));
        _brotli = new Lazy<byte[]>(() => Compressed(s => new BrotliStream(s, CompressionLevel.Optimal)));
    }

    public byte[] Body { get; }

    /// <summary>A strong entity tag from the body's hash (quoted); each compressed form has its own (<see cref="ETagOf"/>).</summary>
    public string ETag { get; }

    /// <summary>Told the bytes of each compressed form made while the grid is kept.</summary>
    internal Action<long>? Grown { get; set; }

    /// <summary>The body in a content coding: "gzip", "br", or null for the records as they are.</summary>
    public byte[] BodyIn(string? coding) => coding switch
    {
        "gzip" => _gzip.Value,
        "br" => _brotli.Value,
        _ => Body,
    };

    public string ETagOf(string? coding) => coding is null ? ETag : ETag[..^1] + "-" + coding + "\"";

    private byte[] Compressed(Func<Stream, Stream> compressor)
    {
        using var into = new MemoryStream(Body.Length / 2 + 64);
        using (var compressing = compressor(into))
            compressing.Write(Body);
        var bytes = into.ToArray();
        Grown?.Invoke(bytes.Length);
        return bytes;
    }

    public static string EntityTagOf(ReadOnlySpan<byte> body)
    {
        Span<byte> hash = stackalloc byte[32];
        System.Security.Cryptography.SHA256.HashData(body, hash);
        return "\"" + Convert.ToHexStringLower(hash[..16]) + "\"";
    }
}
