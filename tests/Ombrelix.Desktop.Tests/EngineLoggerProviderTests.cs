/*
 * Checks that messages written through a Microsoft logger from EngineLoggerProvider reach the
 * engine's static Log with the right level, a "server" prefix and category, the exception text and
 * the token masked. The test adds its own sink and sets the minimum level, then undoes both in the
 * finally block, since other tests share the same Log.
 */
using Microsoft.Extensions.Logging;
using Ombrelix.Engine;
using EngineLevel = Ombrelix.Engine.LogLevel;
using MsLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Ombrelix.Desktop.Tests;

public class EngineLoggerProviderTests
{
    private sealed class Lines : ILogSink
    {
        public readonly List<(EngineLevel level, string text)> All = new();
        public void Write(DateTime utc, EngineLevel level, string message)
        {
            if (message.StartsWith("server ", StringComparison.Ordinal)) lock (All) All.Add((level, message)); // other tests may log meanwhile
        }
    }

    [Fact]
    public void Server_lines_reach_the_engine_log_with_their_category_stack_and_masked_token()
    {
        var sink = new Lines();
        var previous = Log.MinimumLevel;
        // Set explicitly because the Debug checks below depend on it, and an earlier test may have
        // left another level.
        Log.MinimumLevel = EngineLevel.Info;
        Log.AddSink(sink);
        try
        {
            using var provider = new EngineLoggerProvider();
            var logger = provider.CreateLogger("Ombrelix.Server.Tiles.TileStore");
            Exception thrown;
            // The exception is really thrown because .NET fills in the stack trace only then; a
            // merely constructed one would not contain this method's name.
            try { throw new InvalidOperationException("disk full"); }
            catch (InvalidOperationException ex) { thrown = ex; }

            logger.LogError(thrown, "Tile {Key} not written", "10/908/403");
            logger.LogInformation("Cookie X-Talvek-Token=abc123secret; Path=/");
            logger.LogDebug("dropped below the engine's level");

            Assert.False(logger.IsEnabled(MsLevel.Debug));
            Assert.True(logger.IsEnabled(MsLevel.Warning));
            // Three messages were logged but two arrive, as the Debug one lies below Info.
            Assert.Equal(2, sink.All.Count);
            var (level, text) = sink.All[0];
            Assert.Equal(EngineLevel.Error, level);
            Assert.StartsWith("server Ombrelix.Server.Tiles.TileStore: Tile 10/908/403 not written", text);
            Assert.Contains("System.InvalidOperationException: disk full", text);
            Assert.Contains(nameof(Server_lines_reach_the_engine_log_with_their_category_stack_and_masked_token), text); // the stack
            Assert.DoesNotContain("abc123secret", sink.All[1].text);
        }
        finally
        {
            Log.RemoveSink(sink);
            Log.MinimumLevel = previous;
        }
    }
}
