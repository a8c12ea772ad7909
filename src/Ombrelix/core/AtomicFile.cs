namespace Core;

/// <summary>
/// Replaces a file in one step: the bytes go to a new file beside it, reach the disk, and that file is renamed
/// over the old one. A reader finds the old content or the new one in full, never a mix, and nothing of a
/// longer earlier content survives.
/// </summary>
public static class AtomicFile
{
    /// <param name="unixMode">Mode of the new file where the platform has Unix modes; the default mode when null.</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode = null)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (unixMode is { } mode && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
        try
        {
            using (var file = new FileStream(temp, options))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
