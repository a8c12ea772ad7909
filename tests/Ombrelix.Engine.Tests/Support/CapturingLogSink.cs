/*
 * Holds log lines in memory for assertions; writing and reading take the same lock, and Lines
 * hands out a copy.
 */
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests;

public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogLevel level, string message)> _lines = new();

    public IReadOnlyList<(LogLevel level, string message)> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public void Write(DateTime utc, LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }
}
