using Ombrelix.Engine;

namespace Ombrelix.Desktop;

/// <summary>
/// The app's log: standard error plus logs/ombrelix.log in the data folder, which is started anew past
/// <see cref="RotatingFileLogSink.DefaultMaxBytes"/> with the last <see cref="RotatingFileLogSink.DefaultMaxFiles"/>
/// files kept. Exceptions that nothing caught are logged with their stack before the process ends.
/// </summary>
internal static class HostLogging
{
    /// <summary>Adds the sinks; the level is --log-level's until the configuration is read (see <see cref="AppBootstrap"/>).</summary>
    public static RotatingFileLogSink? Start(HostOptions options)
    {
        Log.MinimumLevel = options.LogLevel ?? LogLevel.Info;
        Log.AddSink(new ConsoleLogSink());
        RotatingFileLogSink? file = null;
        try
        {
            var path = options.LogFilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = new RotatingFileLogSink(path);
            Log.AddSink(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file: {ex}");
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Log.Error("The app stops on an exception nothing caught: " + e.ExceptionObject);
        TaskScheduler.UnobservedTaskException += (_, e) => Log.Error("A background task failed and nothing looked at it: " + e.Exception);
        return file;
    }

    public static void Stop(RotatingFileLogSink? file)
    {
        if (file is null) return;
        Log.RemoveSink(file);
        file.Dispose();
    }
}
