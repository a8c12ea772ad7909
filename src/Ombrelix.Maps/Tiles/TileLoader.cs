/*
 * Keeps one TileState per tile being worked on or recently failed, and a tile without one counts
 * as new. With a disk cache a new tile goes through ReadingDisk, WaitingNetwork and Fetching;
 * without one it starts at Fetching. Success removes the state, failure leaves it as Failed with a
 * retry time. The collections and counters have no lock: Want, Pump and the posted actions must
 * all run on the main thread, while workers pass results through captured locals. Callers give
 * their wants first and then call Pump, which empties the list.
 */
using Ombrelix.Engine;

namespace Ombrelix.Maps;

/// <summary>
/// Brings tiles from the disk cache or the tile source into the memory cache. The map says each frame which
/// missing tiles it wants (<see cref="Want"/>), nearest first; <see cref="Pump"/> then starts at most
/// <see cref="MaxConcurrentFetches"/> network fetches and a few disk reads, and forgets wants that it could not
/// serve, so nothing outside the current view is ever fetched. Workers decode off the main thread and post their
/// results to the engine's main-thread queue. A tile that fails waits before it is tried again, longer after each
/// failure. Stale disk tiles are shown at once and revalidated with the server's validators. Both clocks are the
/// runtime's: <c>now</c> (seconds) times the retries, <c>utcNow</c> judges the freshness of disk tiles.
/// </summary>
internal sealed class TileLoader : IDisposable
{
    public const int MaxConcurrentFetches = 4;
    public const int MaxConcurrentDiskReads = 4;
    public const double FirstRetrySeconds = 2;
    public const double MaxRetrySeconds = 300;
    private const int MaxRememberedStates = 4096;

    private enum Stage { ReadingDisk, WaitingNetwork, Fetching, Failed }

    private sealed class TileState
    {
        public Stage Stage;
        public int Failures;
        public double RetryAt;
        /// <summary>
        /// The disk entry whose validators go with the next fetch. Null when there was none or its
        /// image did not decode.
        /// </summary>
        public (byte[] data, TileCacheInfo info)? Cached;
    }

    private readonly ITileSource _source;
    private readonly TileDiskCache? _disk;

    internal TileDiskCache? Disk => _disk;
    private readonly TileMemoryCache _memory;
    private readonly MainThreadQueue _main;
    private readonly Func<double> _now;
    private readonly Func<DateTimeOffset> _utcNow;
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<TileKey, TileState> _states = new();
    private readonly List<(TileKey key, double priority)> _wanted = new();
    /// <summary>
    /// Stale disk tiles already on show. Pump skips wanted keys that are in memory, so without this
    /// set they would not be fetched again.
    /// </summary>
    private readonly HashSet<TileKey> _revalidate = new();
    /// <summary>
    /// Shared by Revalidate, Prune and ForgetFailures to gather keys while enumerating and remove
    /// them afterwards. Each clears it first, so none may call another midway.
    /// </summary>
    private readonly List<TileKey> _scratch = new();
    private int _fetching;
    private int _reading;

    public TileLoader(ITileSource source, TileDiskCache? disk, TileMemoryCache memory, MainThreadQueue main, Func<double> now, Func<DateTimeOffset> utcNow)
    {
        _source = source;
        _disk = source.UsesDiskCache ? disk : null;
        _memory = memory;
        _main = main;
        _now = now;
        _utcNow = utcNow;
    }

    /// <summary>Raised on the main thread when a tile texture entered the memory cache.</summary>
    public event Action<TileKey>? TileArrived;

    /// <summary>Raised on the main thread when a tile failed; the text says why.</summary>
    public event Action<TileKey, string>? TileFailed;

    /// <summary>Requests sent to the tile source since the loader was made.</summary>
    public int SourceRequests { get; private set; }

    /// <summary>
    /// Work counts until its posted action has run on the main thread, not just until the worker
    /// ends.
    /// </summary>
    public int InFlight => _fetching + _reading;

    /// <summary>
    /// Stays true after the wait has run out, until a new fetch starts or the state is removed.
    /// </summary>
    public bool IsFailed(TileKey key) => _states.TryGetValue(key, out var s) && s.Stage == Stage.Failed;

    /// <summary>
    /// A smaller priority is served earlier; TileLayer passes the squared distance from the centre,
    /// so a tile 3 across and 4 down gets 25. Duplicates are harmless, because the first one served
    /// leaves a state that holds back the second.
    /// </summary>
    public void Want(TileKey key, double priority)
    {
        if (key.IsValid) _wanted.Add((key, priority));
    }

    public void Pump()
    {
        if (_stop.IsCancellationRequested) { _wanted.Clear(); return; }
        var now = _now();
        if (_wanted.Count > 1) _wanted.Sort(static (a, b) => a.priority.CompareTo(b.priority));
        foreach (var (key, _) in _wanted)
        {
            if (_memory.Contains(key)) continue;
            _states.TryGetValue(key, out var state);
            if (state is null)
            {
                // When the limit is reached no state is made, so the tile still counts as new when
                // it is next wanted.
                if (_disk is not null) { if (_reading < MaxConcurrentDiskReads) StartDiskRead(key); }
                else if (_fetching < MaxConcurrentFetches) StartFetch(key, _states[key] = new TileState());
            }
            else if ((state.Stage == Stage.WaitingNetwork || (state.Stage == Stage.Failed && now >= state.RetryAt)) && _fetching < MaxConcurrentFetches)
            {
                StartFetch(key, state);
            }
        }
        // Runs after the wanted tiles, so refreshing a tile that can already be seen only takes
        // fetch slots that missing tiles left free.
        if (_fetching < MaxConcurrentFetches && _revalidate.Count > 0) Revalidate(now);
        _wanted.Clear();
        if (_states.Count > MaxRememberedStates) Prune(now);
    }

    private void Revalidate(double now)
    {
        _scratch.Clear();
        foreach (var key in _revalidate)
        {
            if (_fetching >= MaxConcurrentFetches) break;
            if (!_memory.Contains(key) || !_states.TryGetValue(key, out var state)) { _scratch.Add(key); continue; }
            if (state.Stage == Stage.WaitingNetwork || (state.Stage == Stage.Failed && now >= state.RetryAt))
            {
                _scratch.Add(key);
                StartFetch(key, state);
            }
        }
        foreach (var key in _scratch) _revalidate.Remove(key);
    }

    private void Prune(double now)
    {
        _scratch.Clear();
        // Only failures whose wait is over are dropped. States of running work must stay, since
        // they stop a second read or fetch of the same tile. A dropped tile starts again with a
        // failure count of zero.
        foreach (var (key, state) in _states)
            if (state.Stage == Stage.Failed && now >= state.RetryAt) _scratch.Add(key);
        foreach (var key in _scratch) { _states.Remove(key); _revalidate.Remove(key); }
    }

    /// <summary>Forgets failures so that every tile is tried again at once.</summary>
    public void ForgetFailures()
    {
        _scratch.Clear();
        foreach (var (key, state) in _states)
            if (state.Stage == Stage.Failed) _scratch.Add(key);
        foreach (var key in _scratch) _states.Remove(key);
    }

    private void StartDiskRead(TileKey key)
    {
        var state = _states[key] = new TileState { Stage = Stage.ReadingDisk };
        _reading++;
        var disk = _disk!;
        var token = _stop.Token;
        Task.Run(() =>
        {
            var cached = disk.TryRead(key);
            DecodedTile? decoded = null;
            if (cached is { } c) decoded = TileImageDecoder.Decode(c.data, out _);
            var fresh = cached is { } f && decoded is not null && f.info.IsFresh(_utcNow());
            Post(token, () =>
            {
                _reading--;
                // An image that did not decode must not lend its validators, or the server could
                // answer 304 for a picture that cannot be shown.
                state.Cached = decoded is null ? null : cached;
                state.Stage = Stage.WaitingNetwork;
                // Missing or broken entries are not failures: the state stays at WaitingNetwork
                // and the next Pump that wants the tile fetches it.
                if (decoded is null) return;
                if (fresh) _states.Remove(key);
                else _revalidate.Add(key);
                Store(key, decoded);
            });
        }, token);
    }

    private void StartFetch(TileKey key, TileState state)
    {
        state.Stage = Stage.Fetching;
        // Raised before the worker starts, so the Pump loop that called this sees the slot as
        // taken at once.
        _fetching++;
        SourceRequests++;
        var source = _source;
        var disk = _disk;
        var cached = state.Cached;
        var token = _stop.Token;
        Task.Run(async () =>
        {
            TileFetchResult result;
            try { result = await source.FetchAsync(key, cached?.info, token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            catch (Exception ex) { result = TileFetchResult.Failed(ex.Message); }

            DecodedTile? decoded = null;
            string? error = result.Error;
            switch (result.Outcome)
            {
                case TileFetchOutcome.Image:
                    decoded = TileImageDecoder.Decode(result.Data!, out var why);
                    if (decoded is null) error = "broken image: " + why;
                    else if (disk is not null && result.Caching is { } caching) disk.Write(key, result.Data!, caching);
                    break;
                case TileFetchOutcome.NotModified when cached is { } c:
                    // The image on disk stays as it is and only its .meta is rewritten; without
                    // new caching information the old is used.
                    disk?.UpdateInfo(key, c.info.Refreshed(result.Caching ?? c.info));
                    break;
                case TileFetchOutcome.NotModified:
                    error = "unexpected 304 Not Modified";
                    break;
            }
            Post(token, () =>
            {
                _fetching--;
                if (decoded is not null || (result.Outcome == TileFetchOutcome.NotModified && cached is not null))
                {
                    _states.Remove(key);
                    _revalidate.Remove(key);
                    // After a 304 there is nothing to store. If the texture has left memory
                    // meanwhile, the removed state lets the next want read it from disk again.
                    if (decoded is not null) Store(key, decoded);
                    return;
                }
                Fail(key, state, error ?? "failed");
            });
        }, token);
    }

    private void Fail(TileKey key, TileState state, string error)
    {
        state.Failures++;
        state.Stage = Stage.Failed;
        // Doubles from 2 s: the eighth failure waits 256 s, the ninth would wait 512 and is held
        // at 300.
        var wait = Math.Min(FirstRetrySeconds * Math.Pow(2, state.Failures - 1), MaxRetrySeconds);
        state.RetryAt = _now() + wait;
        var line = $"Map tile {key} failed ({error}); trying again in {wait:0} s.";
        if (state.Failures == 1) Log.Warning(line);
        else Log.Debug(line);
        TileFailed?.Invoke(key, error);
    }

    private void Store(TileKey key, DecodedTile decoded)
    {
        var texture = new Texture2D(decoded.Width, decoded.Height)
        {
            name = "tile " + key,
            filterMode = FilterMode.Bilinear,
            wrapMode = TextureWrapMode.Clamp,
        };
        texture.SetPixels32(decoded.Pixels);
        texture.Apply();
        _memory.Add(key, texture);
        TileArrived?.Invoke(key);
    }

    private void Post(CancellationToken token, Action action)
    {
        if (token.IsCancellationRequested) return;
        _main.Post(() =>
        {
            // Checked again because Dispose may come between queueing and running; a late result
            // then touches neither the states nor the memory cache.
            if (!token.IsCancellationRequested) action();
        });
    }

    public void Dispose()
    {
        // Cancelled before the source is disposed, so errors from fetches cut short are not posted
        // as tile failures.
        _stop.Cancel();
        _source.Dispose();
    }
}
