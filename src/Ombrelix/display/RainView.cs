using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Cloud.Model;
using Ombrelix.Engine;

namespace Cloud.View;

/// <summary>
/// A cluster's rain grid: each cell in the colour of its intensity level (1 to 6).
/// While one time shows, the grid of the time that comes next can be decoded on a worker into a spare buffer
/// (<see cref="Prepare"/>); drawing exactly that grid then takes the buffer whole instead of decoding.
/// </summary>
public sealed class RainView : BaseDrawView
{
    /// <summary>The rain colours, by level − 1.</summary>
    public static readonly Color32[] AlertLevelColors =
    [
        new(160, 200, 255, 255),
        new(40, 80, 255, 255),
        new(240, 240, 0, 255),
        new(255, 133, 27, 255),
        new(255, 0, 0, 255),
        new(160, 0, 160, 255),
    ];

    /// <summary>The texture's palette: index 0 transparent, then the level colours.</summary>
    public static readonly Color32[] LevelPalette = [Color32.Transparent, .. AlertLevelColors];

    /// <summary>What a decoded buffer shows: the payload (by reference), the grid size and the time it was asked for.</summary>
    private readonly record struct GridKey(byte[] Payload, int Columns, int Rows, string Time)
    {
        public bool Is(byte[] payload, MapInfo info, string? time)
            => ReferenceEquals(Payload, payload) && Columns == info.Columns && Rows == info.Rows && string.Equals(Time, time, StringComparison.Ordinal);
    }

    private bool _isVisible = true;
    private string? _time;
    private (GridKey Key, byte[] Cells)? _prepared;
    private GridKey? _decoding;
    private GridKey? _wanted;
    private byte[]? _spare;

    protected override Color32[] Palette => LevelPalette;

    /// <summary>Draws that decoded the grid on the main thread (a test and benchmark probe).</summary>
    public int MainThreadDecodeCount { get; private set; }

    /// <summary>Draws that took a buffer decoded ahead on a worker.</summary>
    public int PreparedDrawCount { get; private set; }

    /// <summary>The time whose grid waits decoded for its draw; null when none does.</summary>
    public string? PreparedTime => _prepared?.Key.Time;

    /// <summary>Whether a camera sees the plane; becoming visible draws the grid stored while it was not.</summary>
    public bool IsVisible
    {
        get => _isVisible;
        set
        {
            _isVisible = value;
            if (value) DrawTexture(_mapInfo, _byteData, _time);
        }
    }

    /// <summary>
    /// Writes each record's level (1 to 6; anything else is nothing) into a cleared one-byte-per-cell buffer.
    /// Touches nothing but its arguments, so a worker may run it.
    /// </summary>
    public static void DecodeLevels(ReadOnlySpan<byte> records, int columns, int rows, Span<byte> cells)
    {
        cells.Clear();
        RainGridRecords.Decode(records, columns, rows, cells);
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var highest = Vector256.Create((byte)6);
            ref var first = ref MemoryMarshal.GetReference(cells);
            for (; i + Vector256<byte>.Count <= cells.Length; i += Vector256<byte>.Count)
            {
                var v = Vector256.LoadUnsafe(ref first, (nuint)i);
                Vector256.BitwiseAnd(v, Vector256.LessThanOrEqual(v, highest)).StoreUnsafe(ref first, (nuint)i);
            }
        }
        for (; i < cells.Length; i++)
            if (cells[i] > 6) cells[i] = 0;
    }

    public void DrawTexture(MapInfo? mapInfo, byte[]? rainData, string? time = null)
    {
        if (mapInfo is null || rainData is null) return;
        _mapInfo = mapInfo;
        _byteData = rainData;
        _time = time;
        if (!_isVisible) return;
        _nameMesh = "cloud_plane";
        if (!SetTexture(clear: false)) return;
        var tex = _planeTex!;
        var prepared = _prepared is { } p && p.Key.Is(rainData, mapInfo, time) && p.Cells.Length == tex.Width * tex.Height ? p.Cells : null;
        if (Shows(mapInfo, rainData))
        {
            // The texels show these records already (the same payload, or equal records: every dry time): nothing
            // to swap in, paint or send; a buffer decoded ahead for them goes back as the spare.
            if (prepared is not null)
            {
                _prepared = null;
                _spare = prepared;
            }
        }
        else if (prepared is not null)
        {
            _prepared = null;
            _spare = tex.SwapIndices(prepared);
            PreparedDrawCount++;
            Painted(rainData);
        }
        else
        {
            DecodeLevels(rainData, tex.Width, tex.Height, tex.Indices);
            MainThreadDecodeCount++;
            Painted(rainData);
        }
        Reposition();
        ShowTexture();
    }

    /// <summary>
    /// Decodes the grid of <paramref name="time"/> on a worker so that drawing it later only swaps buffers.
    /// Only for a plane a camera sees; one decode runs at a time and the latest wish wins.
    /// </summary>
    public void Prepare(MapInfo? mapInfo, byte[]? rainData, string time)
    {
        if (!_isVisible || !IsAlive || mapInfo is null || rainData is null || !FitsTexture(mapInfo)) return;
        if (_prepared is { } p && p.Key.Is(rainData, mapInfo, time)) return;
        // Records the texels show already (a dry time after a dry time) need no decode.
        if (Shows(mapInfo, rainData)) return;
        var key = new GridKey(rainData, mapInfo.Columns, mapInfo.Rows, time);
        _wanted = key;
        if (_decoding is null) StartDecode(key);
    }

    /// <summary>A worker is decoding a grid for this plane.</summary>
    public bool IsDecoding => _decoding is not null;

    /// <summary>The decode a worker runs; a test replaces it to make the worker fail.</summary>
    internal Action<byte[], int, int, byte[]> WorkerDecode { get; set; } = static (records, columns, rows, cells) => DecodeLevels(records, columns, rows, cells);

    private void StartDecode(GridKey key)
    {
        var size = key.Columns * key.Rows;
        var buffer = _spare is { } s && s.Length == size ? s : new byte[size];
        _spare = null;
        _decoding = key;
        var decode = WorkerDecode;
        // The worker sees only the payload, the size and its own buffer; the result comes back on the main thread.
        EngineRuntime.Current.MainThread.RunInBackground(
            () =>
            {
                decode(key.Payload, key.Columns, key.Rows, buffer);
                return buffer;
            },
            cells => Decoded(key, cells),
            _ => DecodeFailed(key));
    }

    private void Decoded(GridKey key, byte[] cells)
    {
        _decoding = null;
        if (!IsAlive) return;
        if (_wanted == key)
        {
            if (_prepared is { } old) _spare = old.Cells;
            _prepared = (key, cells);
            _wanted = null;
            return;
        }
        _spare = cells;
        if (_wanted is { } next) StartDecode(next);
    }

    /// <summary>A decode still running when the plane goes finds it gone and keeps nothing.</summary>
    protected override void OnDestroy()
    {
        _prepared = null;
        _wanted = null;
        _spare = null;
        base.OnDestroy();
    }

    /// <summary>A failed decode leaves no buffer: that grid is decoded on the main thread when it is drawn.</summary>
    private void DecodeFailed(GridKey key)
    {
        _decoding = null;
        if (_wanted == key) _wanted = null;
        if (IsAlive && _wanted is { } next) StartDecode(next);
    }

    protected override void MapUpdated() => Reposition();

    protected override void OnBecameInvisible() => _isVisible = false;

    protected override void OnBecameVisible()
    {
        if (!_isVisible) IsVisible = true;
    }
}
