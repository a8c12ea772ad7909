using System.Diagnostics;

namespace Ombrelix.Server.Tests.Support;

/// <summary>
/// Makes files read-only for the length of a test, also for root (which ignores permissions): the immutable
/// attribute when running as root, the permission bits otherwise.
/// </summary>
public sealed class ReadOnlyFiles : IDisposable
{
    private readonly string[] _paths;

    public ReadOnlyFiles(params string[] paths)
    {
        _paths = paths.Where(File.Exists).ToArray();
        foreach (var path in _paths)
            if (Environment.IsPrivilegedProcess)
                Run("chattr", "+i", path);
            else if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    public void Dispose()
    {
        foreach (var path in _paths)
            if (Environment.IsPrivilegedProcess)
                Run("chattr", "-i", path);
            else if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    private static void Run(string tool, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true })!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed: {error}");
    }
}
