/*
 * Checks what happens to a message between the log call and its sinks: the level filter, the
 * masking of secrets, delivery to each sink, and the file sink with its rotation. Most tests log
 * through the static Log and read back what the Captured sink received; the rotation and console
 * tests write to a sink directly.
 */
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests.Logging;

public sealed class LogTests : EngineTest
{
    /// <summary>
    /// The cookie name matches in any case and is written back in one spelling. Masking stops at a
    /// semicolon or a quote, so the text after the value survives.
    /// </summary>
    [Theory]
    [InlineData("GET /api/myRadar/radars Cookie: X-Talvek-Token=abc.DEF-123", "GET /api/myRadar/radars Cookie: X-Talvek-Token=***")]
    [InlineData("cookie X-Talvek-Token=abc; other=1", "cookie X-Talvek-Token=***; other=1")]
    [InlineData("{\"token\":\"x-talvek-token=s3cr3t\"}", "{\"token\":\"X-Talvek-Token=***\"}")]
    [InlineData("no secrets here", "no secrets here")]
    public void The_token_cookie_value_never_reaches_a_sink(string message, string logged)
    {
        Log.Info(message);
        Assert.Equal(logged, Captured.Lines.Single().message);
    }

    [Fact]
    public void Registered_secrets_are_masked_in_every_sink_including_the_file()
    {
        var file = RotatingFileLogSink.InDataFolder(DataFolder);
        Log.AddSink(file);
        Log.RegisterSecret("hunter2");
        // This secret contains the one registered before it. Masking the shorter one first would
        // leave "***-long", so the longer has to be replaced first, whatever the order of
        // registration.
        Log.RegisterSecret("hunter2-long");

        Log.Error("login with hunter2-long failed, then hunter2");
        Log.Exception(new InvalidOperationException("token X-Talvek-Token=zzz rejected"));
        // Closes the file before its text is read back.
        file.Dispose();

        var text = File.ReadAllText(Path.Combine(DataFolder, "logs", "ombrelix.log"));
        Assert.DoesNotContain("hunter2", text);
        Assert.DoesNotContain("zzz", text);
        Assert.Contains("login with *** failed, then ***", text);
        Assert.All(Captured.Lines, l => Assert.DoesNotContain("hunter2", l.message));
    }

    [Fact]
    public void Lines_below_the_minimum_level_are_dropped()
    {
        // The minimum itself still passes, as the warning shows, while None silences even errors.
        Log.MinimumLevel = LogLevel.Warning;
        Log.Info("quiet");
        Log.Warning("loud");
        Log.MinimumLevel = LogLevel.None;
        Log.Error("silenced");
        Assert.Equal(["loud"], Captured.Lines.Select(l => l.message));
    }

    [Fact]
    public void A_failing_sink_does_not_stop_the_others()
    {
        Log.ClearSinks();
        // The failing sink goes in first, so its exception comes before Captured has its turn.
        // Clearing the sinks beforehand keeps Captured from being registered twice, which would
        // break Single.
        Log.AddSink(new FailingSink());
        Log.AddSink(Captured);
        Log.Info("still here");
        Assert.Equal("still here", Captured.Lines.Single().message);
    }

    [Fact]
    public void The_file_rotates_past_its_size_and_keeps_a_fixed_number_of_files()
    {
        var path = Path.Combine(DataFolder, "logs", "ombrelix.log");
        using var sink = new RotatingFileLogSink(path, maxBytes: 200, maxFiles: 3);
        // Each message has 28 characters, so 40 of them exceed the 600 bytes that three files may
        // hold, and the oldest lines have to go.
        for (var i = 0; i < 40; i++) sink.Write(DateTime.UtcNow, LogLevel.Info, $"line {i:D2} " + new string('x', 20));

        var files = Directory.GetFiles(Path.GetDirectoryName(path)!).Select(f => Path.GetFileName(f)!).Order().ToArray();
        // The limit of three includes the file being written. Number 1 is the latest rotated file
        // and number 2 the oldest.
        Assert.Equal(["ombrelix.1.log", "ombrelix.2.log", "ombrelix.log"], files);
        Assert.All(files, f => Assert.True(new FileInfo(Path.Combine(DataFolder, "logs", f!)).Length <= 200));
        Assert.Contains("line 39", File.ReadAllText(path));
        Assert.DoesNotContain("line 00", string.Concat(files.Select(f => File.ReadAllText(Path.Combine(DataFolder, "logs", f!)))));
        var newestRotated = File.ReadAllText(sink.RotatedPath(1));
        var oldestRotated = File.ReadAllText(sink.RotatedPath(2));
        // The first differing character decides, and the two-digit line numbers keep 09 ahead of
        // 10.
        Assert.True(string.CompareOrdinal(oldestRotated, newestRotated) < 0, "ombrelix.2.log should hold older lines than ombrelix.1.log");
    }

    [Fact]
    public void Console_lines_carry_time_and_level()
    {
        var writer = new StringWriter();
        new ConsoleLogSink(writer).Write(new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc), LogLevel.Warning, "careful");
        // TrimEnd removes the line ending, which differs between platforms.
        Assert.Equal("2025-06-01 12:00:00.000Z WARN careful", writer.ToString().TrimEnd());
    }

    private sealed class FailingSink : ILogSink
    {
        public void Write(DateTime utc, LogLevel level, string message) => throw new IOException("disk full");
    }
}
