namespace Ombrelix.Engine;

/// <summary>
/// The engine log: lines below <see cref="MinimumLevel"/> are dropped; the rest are cleared of secrets
/// (<see cref="LogRedactor"/>) and go to every sink. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();
    private static ILogSink[] _snapshot = [];

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(ILogSink sink) { lock (Gate) { Sinks.Add(sink); _snapshot = Sinks.ToArray(); } }

    public static void RemoveSink(ILogSink sink) { lock (Gate) { Sinks.Remove(sink); _snapshot = Sinks.ToArray(); } }

    public static void ClearSinks() { lock (Gate) { Sinks.Clear(); _snapshot = []; } }

    public static bool IsEnabled(LogLevel level) => level >= MinimumLevel && level != LogLevel.None;

    /// <summary>Masks a value (a password, a token) wherever it appears in later log lines.</summary>
    public static void RegisterSecret(string secret) => LogRedactor.RegisterSecret(secret);

    public static void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level)) return;
        var sinks = _snapshot;
        if (sinks.Length == 0) return;
        var text = LogRedactor.Redact(message ?? "");
        // Stamped with the real time, also under a fake or frame-stepped clock: a log says when things happened.
        var now = EngineRuntime.DefaultClock.GetUtcNow().UtcDateTime;
        foreach (var s in sinks)
        {
            try { s.Write(now, level, text); }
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
