namespace Ombrelix.Maps;

/// <summary>Where map tiles are cached on disk by default.</summary>
public static class TileCacheFolder
{
    /// <summary>
    /// %LOCALAPPDATA%\Ombrelix\tiles on Windows, ~/Library/Caches/Ombrelix/tiles on macOS,
    /// $XDG_CACHE_HOME/ombrelix/tiles (or ~/.cache/ombrelix/tiles) elsewhere.
    /// </summary>
    public static string Default()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Ombrelix", "tiles");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Caches", "Ombrelix", "tiles");
        return ForXdg(Environment.GetEnvironmentVariable("XDG_CACHE_HOME"), home);
    }

    /// <summary>The XDG rule: $XDG_CACHE_HOME when it is an absolute path, else ~/.cache.</summary>
    public static string ForXdg(string? xdgCacheHome, string home)
    {
        var root = !string.IsNullOrEmpty(xdgCacheHome) && Path.IsPathRooted(xdgCacheHome) ? xdgCacheHome : Path.Combine(home, ".cache");
        return Path.Combine(root, "ombrelix", "tiles");
    }
}
