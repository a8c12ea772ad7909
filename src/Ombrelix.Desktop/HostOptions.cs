/*
 * Turns the command line into an immutable HostOptions record that the host and AppBootstrap read.
 * Parse starts from the defaults and walks the arguments from left to right, replacing the record
 * with a changed copy for each option, so the last of a repeated option wins. The app's own
 * options are only stepped over here; AppBootstrap reads them from the process's command line
 * itself. Bad input met while parsing ends in a HostOptionsException whose message names the
 * option. The data folder and log paths are worked out from DataDirectory each time they are read.
 */
using Ombrelix.Engine;

namespace Ombrelix.Desktop;

public enum HostLayout { Desktop, Phone }

/// <summary>Command-line options of the desktop host.</summary>
public sealed record HostOptions
{
    public HostLayout Layout { get; init; } = HostLayout.Desktop;
    /// <summary>
    /// Kept as typed, null when not given; DataFolderPath makes it absolute, so a relative folder
    /// depends on the current directory at the time of reading.
    /// </summary>
    public string? DataDirectory { get; init; }
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 30;
    public bool Showcase { get; init; }

    /// <summary>Print the frame timer's counts once a second (for measuring runs).</summary>
    public bool FrameLog { get; init; }

    /// <summary>Zoom level of the map demo (Osaka with two made-up radars), or null for the app.</summary>
    public int? MapDemoZoom { get; init; }

    /// <summary>
    /// Accepted without --map-demo too, but AppBootstrap.RegisterScenes looks at it only when
    /// MapDemoZoom is set.
    /// </summary>
    public bool MapDemoSearchError { get; init; }
    public bool MapDemoRain { get; init; }

    /// <summary>"English" or "Japanese" for the map demo's texts.</summary>
    public string MapDemoLanguage { get; init; } = "English";
    /// <summary>
    /// Parse does not stop at --help, so a wrong option after it still throws.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>--version: print <see cref="VersionText"/> and exit.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>The log level given with --log-level; null leaves it to the configuration.</summary>
    public LogLevel? LogLevel { get; init; }

    /// <summary>The data folder in use: --data-dir, or the operating system's per-user folder.</summary>
    public string DataFolderPath => DataDirectory is { } dir ? Path.GetFullPath(dir) : DataFolder.Default();

    /// <summary>The log file: logs/ombrelix.log in the data folder.</summary>
    public string LogFilePath => RotatingFileLogSink.PathInDataFolder(DataFolderPath);

    /// <summary>
    /// The ranges and defaults in this text are written by hand and must change together with the
    /// parsers and property defaults below. A raw string has no newline at its end, so the added
    /// one keeps the first app option off the last line.
    /// </summary>
    public static readonly string HelpText = """
        Usage: ombrelix [options]

          --layout desktop|phone   Window layout. phone: a portrait 540 x 960 window in which the mouse acts
                                   as one finger. Default: desktop (maximised, resizable).
          --data-dir DIR           Folder for the stored user data and settings.
          --showcase               Show the component showcase instead of the app.
          --map-demo LEVEL         Show the map around Osaka at zoom LEVEL (9-15) with two made-up radars.
          --map-demo-error         With --map-demo: open the search panel with an invalid latitude.
          --map-demo-rain          With --map-demo: draw a known rain grid and mask near the first radar.
          --map-demo-lang en|ja    With --map-demo: the language of its texts (default en).
          --screenshot FILE        Render, save the back buffer as a PNG to FILE and exit.
          --frames N               Frames to render before the screenshot (default 30).
          --frame-log              Print the frame timer's counts and the garbage collector's pauses once a
                                   second to standard output (for measurements, e.g. bench/playback.sh).
          --log-level LEVEL        verbose, debug, info, warning, error or none. Default: the configuration's
                                   (info).
          --version                Print the version and exit.
          --help                   Show this text.
                                   An option's value may also follow an "=" (--data-dir=DIR).
        """ + "\n" + AppBootstrap.OptionsHelp;

    /// <summary>"Ombrelix 1.2.3": the build's Version property, as the menu shows it.</summary>
    public static string VersionText => "Ombrelix " + AppEnvironment.VersionOf(typeof(HostOptions).Assembly);

    /// <summary>The help text with where this run writes its log.</summary>
    public string HelpWithLogPath => HelpText + $"""


        Log lines go to standard error and to {LogFilePath}
        (a new file after {RotatingFileLogSink.DefaultMaxBytes / (1024 * 1024)} MB; the last {RotatingFileLogSink.DefaultMaxFiles} are kept as ombrelix.1.log ...).
        """;

    /// <summary>
    /// Parses the arguments; the app's own options (see <see cref="AppBootstrap.IsAppOption"/>) are skipped here
    /// and read by the app. Throws <see cref="HostOptionsException"/> with a message for the user.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Tested before the switch, which would reject these names as unknown.
            if (AppBootstrap.IsAppOption(arg))
            {
                // "--tiles=URL" is a single argument, so there is no separate value to step over.
                if (arg.Contains('=')) continue;
                // A following "--" argument counts as a missing value: "--tiles --showcase" is
                // reported instead of losing --showcase.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new HostOptionsException($"{arg} needs a value.");
                // Steps over the value, which would otherwise be read as an option in the next
                // round.
                i++;
                continue;
            }
            // "--name=value" reads as "--name value".
            var equals = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
            // Only the first "=" splits: "--data-dir=a=b" gives the name "--data-dir" and the
            // value "a=b".
            var name = equals > 0 ? arg[..equals] : arg;
            // Null means there was no "=", while an empty string means nothing followed it; Value
            // and Flag depend on the difference.
            var inline = equals > 0 ? arg[(equals + 1)..] : null;
            // Moves the loop's own index when the value is a separate argument, so call it at most
            // once per option. With "--frames 60" at index 0 it returns "60" and leaves i at 1,
            // and the loop goes on at 2.
            string Value()
            {
                // The "=" form may carry a value that itself starts with "--", which the separate
                // form refuses.
                if (inline is not null)
                    return inline.Length > 0 ? inline : throw new HostOptionsException($"{name} needs a value.");
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new HostOptionsException($"{name} needs a value.");
                return args[++i];
            }
            // Refuses "--showcase=1", and also "--showcase=", rather than ignoring what follows
            // the "=".
            T Flag<T>(T value) => inline is null ? value : throw new HostOptionsException($"{name} takes no value.");
            // Only the matching arm runs, so the next argument is consumed just for options that
            // take a value.
            o = name switch
            {
                "--layout" => o with { Layout = ParseLayout(Value()) },
                "--data-dir" => o with { DataDirectory = Value() },
                "--screenshot" => o with { ScreenshotPath = Value() },
                "--frames" => o with { Frames = ParseFrames(Value()) },
                "--showcase" => Flag(o with { Showcase = true }),
                "--frame-log" => Flag(o with { FrameLog = true }),
                "--map-demo" => o with { MapDemoZoom = ParseZoom(Value()) },
                "--map-demo-error" => Flag(o with { MapDemoSearchError = true }),
                "--map-demo-rain" => Flag(o with { MapDemoRain = true }),
                "--map-demo-lang" => o with { MapDemoLanguage = ParseLanguage(Value()) },
                "--log-level" => o with { LogLevel = ParseLogLevel(Value()) },
                "--version" => Flag(o with { ShowVersion = true }),
                "--help" or "-h" or "-?" => Flag(o with { ShowHelp = true }),
                _ => throw new HostOptionsException($"Unknown option '{arg}'."),
            };
        }
        return o;
    }

    private static HostLayout ParseLayout(string value) => value.ToLowerInvariant() switch
    {
        "desktop" => HostLayout.Desktop,
        "phone" => HostLayout.Phone,
        _ => throw new HostOptionsException($"--layout must be desktop or phone, not '{value}'."),
    };

    /// <summary>
    /// Returns the full language name, which RegisterScenes stores as the user's language for the
    /// demo.
    /// </summary>
    private static string ParseLanguage(string value) => value.ToLowerInvariant() switch
    {
        "en" => "English",
        "ja" => "Japanese",
        _ => throw new HostOptionsException($"--map-demo-lang must be en or ja, not '{value}'."),
    };

    private static LogLevel ParseLogLevel(string value) => value.ToLowerInvariant() switch
    {
        "verbose" => Engine.LogLevel.Verbose,
        "debug" => Engine.LogLevel.Debug,
        "info" => Engine.LogLevel.Info,
        "warning" or "warn" => Engine.LogLevel.Warning,
        "error" => Engine.LogLevel.Error,
        "none" => Engine.LogLevel.None,
        _ => throw new HostOptionsException($"--log-level must be verbose, debug, info, warning, error or none, not '{value}'."),
    };

    /// <summary>
    /// NumberStyles.None admits digits only, so "+9" and " 9" fail, and a number too large for an
    /// int gets the same message as one out of range.
    /// </summary>
    private static int ParseZoom(string value) =>
        int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n is >= 9 and <= 15
            ? n
            : throw new HostOptionsException($"--map-demo must be a zoom level from 9 to 15, not '{value}'.");

    /// <summary>
    /// Zero fails the range test and "-5" already fails to parse, since no sign is allowed.
    /// </summary>
    private static int ParseFrames(string value) =>
        int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new HostOptionsException($"--frames must be a positive whole number, not '{value}'.");
}

/// <summary>
/// A type of its own lets a caller tell a mistyped command line from other failures.
/// </summary>
public sealed class HostOptionsException(string message) : Exception(message);
