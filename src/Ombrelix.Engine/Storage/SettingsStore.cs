/*
 * Holds int, float and string settings in one dictionary, each value tagged with its kind, and
 * mirrors them to a JSON object with one section per kind. The typed getters and setters go
 * through Get and Set, which take the lock and call EnsureLoaded, so the first access reads the
 * file. Changes stay in memory and raise a dirty flag until Save writes them out. ReadSection and
 * WriteJson must agree on the section names, and both rely on their caller holding the lock.
 */
using System.Globalization;
using System.Text.Json;

namespace Ombrelix.Engine;

/// <summary>
/// Small typed key-value settings kept as one JSON file. The file is read on first use and written by
/// <see cref="Save"/> through a temporary file and a rename, so a crash mid-write leaves the old file intact.
/// An unreadable file is logged and treated as empty.
/// </summary>
public sealed class SettingsStore
{
    private enum Kind { Int, Float, String }

    private readonly object _gate = new();
    private readonly Dictionary<string, (Kind kind, object value)> _values = new(StringComparer.Ordinal);
    private bool _loaded;
    private bool _dirty;

    /// <summary>
    /// The path is made absolute at once, so a later change of the working directory does not move
    /// the file.
    /// </summary>
    public SettingsStore(string filePath) => FilePath = Path.GetFullPath(filePath);

    public const string FileName = "settings.json";

    public string FilePath { get; }

    /// <summary>
    /// Does not trigger a load; before first use there is nothing unsaved and the answer is false.
    /// </summary>
    public bool HasUnsavedChanges { get { lock (_gate) return _dirty; } }

    public int GetInt(string key, int defaultValue = 0) => Get(key, Kind.Int, out var v) ? (int)v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, Kind.Float, out var v) ? (float)v : defaultValue;

    public string GetString(string key, string defaultValue = "") => Get(key, Kind.String, out var v) ? (string)v : defaultValue;

    public void SetInt(string key, int value) => Set(key, Kind.Int, value);

    public void SetFloat(string key, float value) => Set(key, Kind.Float, value);

    /// <summary>
    /// Null is refused here and ReadSection refuses a JSON null, so a stored string is never null.
    /// </summary>
    public void SetString(string key, string value) => Set(key, Kind.String, value ?? throw new ArgumentNullException(nameof(value)));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            if (_values.Remove(key)) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            EnsureLoaded();
            // Clearing an already empty store is no change and must not cause a write.
            if (_values.Count > 0) _dirty = true;
            _values.Clear();
        }
    }

    /// <summary>Writes the settings when they changed. Returns false (and logs) when the file could not be written.</summary>
    public bool Save()
    {
        lock (_gate)
        {
            EnsureLoaded();
            // A missing file is written even without changes; it then holds the three sections,
            // empty or not.
            if (!_dirty && File.Exists(FilePath)) return true;
            var temp = FilePath + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                // The temporary file sits beside the target, so the move stays on one volume. The
                // stream has to be flushed to disk and closed by the inner block before the move,
                // or the rename could expose incomplete content.
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    WriteJson(stream);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, FilePath, overwrite: true);
                // Cleared only after the move succeeded, so a failed save leaves the changes
                // pending for the next call.
                _dirty = false;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Stored settings could not be saved to {FilePath}: {ex.Message}");
                try { File.Delete(temp); } catch (Exception) { /* best effort */ }
                return false;
            }
        }
    }

    /// <summary>
    /// A key stored under another kind counts as missing, without conversion: after SetFloat("a",
    /// 1f), GetInt("a", 7) returns 7.
    /// </summary>
    private bool Get(string key, Kind kind, out object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            if (_values.TryGetValue(key, out var entry) && entry.kind == kind)
            {
                value = entry.value;
                return true;
            }
            value = null!;
            return false;
        }
    }

    /// <summary>
    /// A key has one kind at a time, so storing another kind replaces the old entry. Writing an
    /// equal value of the same kind returns early and leaves the store clean, which spares a disk
    /// write.
    /// </summary>
    private void Set(string key, Kind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            if (_values.TryGetValue(key, out var old) && old.kind == kind && old.value.Equals(value)) return;
            _values[key] = (kind, value);
            _dirty = true;
        }
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        // Set before reading, so that a failed read is not repeated on later calls, where its
        // clean-up would wipe values set since.
        _loaded = true;
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The top level is not an object.");
            ReadSection(doc.RootElement, "int", Kind.Int);
            ReadSection(doc.RootElement, "float", Kind.Float);
            ReadSection(doc.RootElement, "string", Kind.String);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            // Loading is all or nothing: if "int" was read and "float" then fails, the ints are
            // dropped too. The dirty flag stays as it was, so the unreadable file remains on disk
            // until a change is saved.
            _values.Clear();
            Log.Warning($"Stored settings in {FilePath} are unreadable and were ignored: {ex.Message}");
        }
    }

    /// <summary>
    /// An absent section is simply skipped. A wrongly typed value, such as 1.5 under "int", throws,
    /// and EnsureLoaded then discards everything. If a key appears in several sections, the one
    /// read last wins.
    /// </summary>
    private void ReadSection(JsonElement root, string section, Kind kind)
    {
        if (!root.TryGetProperty(section, out var values)) return;
        foreach (var p in values.EnumerateObject())
        {
            object value = kind switch
            {
                Kind.Int => p.Value.GetInt32(),
                Kind.Float => p.Value.GetSingle(),
                _ => p.Value.GetString() ?? throw new FormatException($"'{p.Name}' is not a string."),
            };
            _values[p.Name] = (kind, value);
        }
    }

    /// <summary>
    /// Walks the values once per section, sorted by ordinal key, so equal settings produce the same
    /// text. Disposing the writer on return pushes its buffered output into the stream, which Save
    /// then flushes to disk.
    /// </summary>
    private void WriteJson(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        foreach (var (section, kind) in new[] { ("int", Kind.Int), ("float", Kind.Float), ("string", Kind.String) })
        {
            w.WriteStartObject(section);
            foreach (var (key, entry) in _values.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                if (entry.kind != kind) continue;
                switch (entry.value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case float f: w.WriteNumber(key, f); break;
                    case string s: w.WriteString(key, s); break;
                }
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }
}
