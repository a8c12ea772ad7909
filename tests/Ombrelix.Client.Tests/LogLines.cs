using Ombrelix.Engine;

namespace Ombrelix.Client.Tests;

/// <summary>
/// Collects every engine log line while it is attached; the engine's log is the process's, so the tests that use it
/// belong to the <see cref="ProcessWide"/> collection, which runs alone. The app may have raised the
/// level, and earlier tests' made-up tokens (a letter or two) may be registered as secrets; both are undone here.
/// </summary>
internal sealed class LogLines : ILogSink, IDisposable
{
    private readonly List<(LogLevel level, string message)> _lines = new();
    private readonly LogLevel _previousLevel = Log.MinimumLevel;

    public LogLines()
    {
        Log.MinimumLevel = LogLevel.Verbose;
        LogRedactor.ClearSecrets();
        Log.AddSink(this);
    }

    public IReadOnlyList<(LogLevel level, string message)> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public IEnumerable<string> Messages(LogLevel level) => Lines.Where(l => l.level == level).Select(l => l.message);

    public void Write(DateTime utc, LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }

    public void Dispose()
    {
        Log.RemoveSink(this);
        Log.MinimumLevel = _previousLevel;
    }
}

/// <summary>Tests that use what is shared by the whole process (the engine's log) run in this collection, alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide state";
}
