/*
 * Builds one log line from time, level name and message; RotatingFileLogSink adds the line break.
 */
using System.Globalization;

namespace Ombrelix.Engine;

internal static class LogLineFormat
{
    /// <summary>
    /// The Z is appended without conversion, so the time passed must already be UTC.
    /// </summary>
    public static string Format(DateTime utc, LogLevel level, string message)
        => $"{utc.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)}Z {LevelName(level)} {message}";

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Verbose => "VERB",
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => level.ToString().ToUpperInvariant(),
    };
}
