namespace Ombrelix.Engine;

/// <summary>Writes log lines to standard error, where they do not mix with a program's output.</summary>
public sealed class ConsoleLogSink(TextWriter? writer = null) : ILogSink
{
    private readonly TextWriter _writer = writer ?? Console.Error;
    private readonly object _gate = new();

    public void Write(DateTime utc, LogLevel level, string message)
    {
        var line = LogLineFormat.Format(utc, level, message);
        lock (_gate) _writer.WriteLine(line);
    }
}
