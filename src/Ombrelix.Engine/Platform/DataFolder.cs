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
