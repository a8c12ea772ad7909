using Microsoft.Extensions.Logging;
using EngineLog = Ombrelix.Engine.Log;
using EngineLevel = Ombrelix.Engine.LogLevel;
using MsLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Ombrelix.Desktop;

/// <summary>
/// Sends the built-in server's ASP.NET Core log lines into the engine log, so they reach the same sinks (and
/// the same secret masking) as the app's own lines.
/// </summary>
internal sealed class EngineLoggerProvider : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new EngineLogger(categoryName);

    public void Dispose() { }

    public static EngineLevel ToEngine(MsLevel level) => level switch
    {
        MsLevel.Trace => EngineLevel.Verbose,
        MsLevel.Debug => EngineLevel.Debug,
        MsLevel.Information => EngineLevel.Info,
        MsLevel.Warning => EngineLevel.Warning,
        MsLevel.Error or MsLevel.Critical => EngineLevel.Error,
        _ => EngineLevel.None,
    };

    /// <summary>
    /// The server's own filter for an engine level: its information lines (one per request) only when the engine
    /// logs at debug or below, so the default log stays readable.
    /// </summary>
    public static MsLevel ServerFilterFor(EngineLevel level) => level switch
    {
        EngineLevel.Verbose => MsLevel.Trace,
        EngineLevel.Debug => MsLevel.Debug,
        EngineLevel.Info or EngineLevel.Warning => MsLevel.Warning,
        EngineLevel.Error => MsLevel.Error,
        _ => MsLevel.None,
    };

    private sealed class EngineLogger(string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(MsLevel logLevel) => EngineLog.IsEnabled(ToEngine(logLevel));

        public void Log<TState>(MsLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var level = ToEngine(logLevel);
            if (!EngineLog.IsEnabled(level)) return;
            var text = $"server {category}: {formatter(state, exception)}";
            if (exception is not null) text += Environment.NewLine + exception;
            EngineLog.Write(level, text);
        }
    }
}
