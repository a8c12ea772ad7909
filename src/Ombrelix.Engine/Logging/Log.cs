namespace Ombrelix.Engine;

/// <summary>The engine log: lines below <see cref="MinimumLevel"/> are dropped; the rest go to every sink.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(ILogSink sink) { lock (Gate) Sinks.Add(sink); }

    public static void RemoveSink(ILogSink sink) { lock (Gate) Sinks.Remove(sink); }

    public static void ClearSinks() { lock (Gate) Sinks.Clear(); }

    public static bool IsEnabled(LogLevel level) => level >= MinimumLevel && level != LogLevel.None;

    public static void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level)) return;
        ILogSink[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        var now = DateTime.UtcNow;
        foreach (var s in sinks)
        {
            try { s.Write(now, level, message); }
            catch (Exception) { /* a failing sink must not take the app down */ }
        }
    }

    public static void Verbose(string message) => Write(LogLevel.Verbose, message);
    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex) => Write(LogLevel.Error, ex.ToString());
}
