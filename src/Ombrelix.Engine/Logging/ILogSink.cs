/*
 * Receives the lines that Log has already filtered and redacted.
 */
namespace Ombrelix.Engine;

public interface ILogSink
{
    void Write(DateTime utc, LogLevel level, string message);
}
