namespace Ombrelix.Engine;

/// <summary>The per-user folder of the operating system where the app keeps its private data.</summary>
public static class DataFolder
{
    public const string CommandLineOption = "--data-dir";

    /// <summary>%APPDATA%\Ombrelix on Windows, ~/Library/Application Support/Ombrelix on macOS, $XDG_DATA_HOME/ombrelix elsewhere.</summary>
    public static string Default()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Ombrelix");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Ombrelix");
        return ForXdg(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
    }

    /// <summary>The XDG rule: $XDG_DATA_HOME when it is an absolute path, else ~/.local/share.</summary>
    public static string ForXdg(string? xdgDataHome, string home)
    {
        var root = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "ombrelix");
    }

    /// <summary>
    /// Where the settings go: $XDG_CONFIG_HOME/ombrelix (or ~/.config/ombrelix) on Linux; on Windows and macOS the
    /// data folder itself (%APPDATA%\Ombrelix, ~/Library/Application Support/Ombrelix).
    /// </summary>
    public static string SettingsDefault()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return Default();
        return ForXdgConfig(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>The XDG rule: $XDG_CONFIG_HOME when it is an absolute path, else ~/.config.</summary>
    public static string ForXdgConfig(string? xdgConfigHome, string home)
    {
        var root = !string.IsNullOrEmpty(xdgConfigHome) && Path.IsPathRooted(xdgConfigHome) ? xdgConfigHome : Path.Combine(home, ".config");
        return Path.Combine(root, "ombrelix");
    }

    /// <summary>
    /// Moves <paramref name="earlier"/> (settings an earlier version kept in the data folder) to <paramref name="now"/>
    /// when only the earlier one exists, and returns the file to use: <paramref name="now"/>, or the earlier file
    /// when it could not be moved (logged; it stays where it was and is used there).
    /// </summary>
    public static string MoveEarlierSettings(string earlier, string now)
    {
        if (earlier == now || File.Exists(now) || !File.Exists(earlier)) return now;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(now)!);
            File.Move(earlier, now);
            Log.Info($"Settings moved from {earlier} to {now}.");
            return now;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings could not be moved from {earlier} to {now}: {ex}");
            return earlier;
        }
    }

    /// <summary>The folder given as "--data-dir DIR" or "--data-dir=DIR", or null when the option is absent.</summary>
    public static string? FromCommandLine(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == CommandLineOption)
            {
                if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new ArgumentException($"{CommandLineOption} needs a folder.");
                return Path.GetFullPath(args[i + 1]);
            }
            if (arg.StartsWith(CommandLineOption + "=", StringComparison.Ordinal))
            {
                var value = arg[(CommandLineOption.Length + 1)..];
                if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException($"{CommandLineOption} needs a folder.");
                return Path.GetFullPath(value);
            }
        }
        return null;
    }
}
