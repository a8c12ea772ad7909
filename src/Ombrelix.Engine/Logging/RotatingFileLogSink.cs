/*
 * Appends log lines to a size-limited file, with one lock guarding the open stream and the
 * disposed flag. Write opens the file on first use, rotates before a line that would pass the
 * limit, then appends and flushes. Rotate closes the stream before it renames or deletes files,
 * and Write opens a fresh one afterwards. Once Dispose has run, further lines are dropped.
 */
using System.Text;

namespace Ombrelix.Engine;

/// <summary>
/// Appends log lines to a file; when it grows past <see cref="MaxBytes"/> it becomes name.1.log, the older ones
/// shift up, and at most <see cref="MaxFiles"/> files are kept, the current one included.
/// </summary>
public sealed class RotatingFileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultMaxFiles = 3;

    private readonly object _gate = new();
    private readonly string _directory;
    private readonly string _baseName;
    private readonly string _extension;
    private FileStream? _stream;
    private bool _disposed;

    public RotatingFileLogSink(string filePath, long maxBytes = DefaultMaxBytes, int maxFiles = DefaultMaxFiles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFiles, 1);
        FilePath = Path.GetFullPath(filePath);
        MaxBytes = maxBytes;
        MaxFiles = maxFiles;
        _directory = Path.GetDirectoryName(FilePath)!;
        _baseName = Path.GetFileNameWithoutExtension(FilePath);
        _extension = Path.GetExtension(FilePath);
    }

    /// <summary>logs/ombrelix.log in the data folder.</summary>
    public static RotatingFileLogSink InDataFolder(string dataFolder) => new(PathInDataFolder(dataFolder));

    public static string PathInDataFolder(string dataFolder) => Path.GetFullPath(Path.Combine(dataFolder, "logs", "ombrelix.log"));

    public string FilePath { get; }

    public long MaxBytes { get; }

    public int MaxFiles { get; }

    /// <summary>The path of the n-th older file (1 = the most recent one rotated out).</summary>
    public string RotatedPath(int n) => Path.Combine(_directory, $"{_baseName}.{n}{_extension}");

    public void Write(DateTime utc, LogLevel level, string message)
    {
        // Encoded first because the size check counts UTF-8 bytes, not characters.
        var bytes = Encoding.UTF8.GetBytes(LogLineFormat.Format(utc, level, message) + "\n");
        lock (_gate)
        {
            if (_disposed) return;
            var stream = _stream ??= Open();
            // An empty file takes any line, so one longer than MaxBytes is still written whole.
            // With MaxBytes 100 and 90 bytes in the file, 10 more fit; 11 rotate first.
            if (stream.Length > 0 && stream.Length + bytes.Length > MaxBytes)
            {
                Rotate();
                stream = _stream = Open();
            }
            stream.Write(bytes);
            stream.Flush();
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(_directory);
        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    private void Rotate()
    {
        _stream?.Dispose();
        // Clearing the field lets the next Write reopen the file if a step below throws.
        _stream = null;
        if (MaxFiles == 1)
        {
            File.Delete(FilePath);
            return;
        }
        // With MaxFiles 3, name.2 is deleted, name.1 becomes name.2 and the current file becomes
        // name.1.
        File.Delete(RotatedPath(MaxFiles - 1));
        // Counts down so that each target is already free; File.Move throws when it exists.
        for (var n = MaxFiles - 2; n >= 1; n--)
            if (File.Exists(RotatedPath(n))) File.Move(RotatedPath(n), RotatedPath(n + 1));
        File.Move(FilePath, RotatedPath(1));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _stream?.Dispose();
            _stream = null;
        }
    }
}
