/*
 * Pins down how HostOptions.Parse treats the command line: which options it reads, which it leaves
 * alone, which it rejects, and what the help text says. The tests call the parser directly and
 * start no host process. Results are compared as whole values, so an option that changes by
 * accident fails a test too.
 */
using Ombrelix.Engine;

namespace Ombrelix.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        var o = HostOptions.Parse(["--layout", "phone", "--data-dir", "/tmp/d", "--screenshot", "s.png", "--frames", "7", "--showcase", "--frame-log"]);
        Assert.Equal(new HostOptions { Layout = HostLayout.Phone, DataDirectory = "/tmp/d", ScreenshotPath = "s.png", Frames = 7, Showcase = true, FrameLog = true }, o);
        Assert.Equal(new HostOptions(), HostOptions.Parse([]));
        Assert.True(HostOptions.Parse(["--help"]).ShowHelp);
    }

    [Fact]
    public void Leaves_the_apps_own_options_to_the_app()
    {
        // Both spellings are covered, the value as a separate argument and the value after an
        // equals sign; neither may stop the parser from reaching --showcase behind them.
        var o = HostOptions.Parse(["--rain-api", "http://127.0.0.1:5000", "--web-api=http://127.0.0.1:5001", "--showcase"]);
        Assert.Equal(new HostOptions { Showcase = true }, o);
    }

    /// <summary>
    /// Covers values outside the allowed set or range, missing values, and an unknown option. In
    /// "--data-dir --showcase" the second option must not be swallowed as a folder name, and
    /// "--log-level 2" must fail although .NET enum parsing would accept digits.
    /// </summary>
    [Theory]
    [InlineData("--layout", "tablet")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir", "--showcase")]
    [InlineData("--fullscreen")]
    [InlineData("--map-demo", "8")]
    [InlineData("--map-demo", "16")]
    [InlineData("--log-level", "loud")]
    [InlineData("--log-level", "2")]
    [InlineData("--log-level")]
    public void Rejects_bad_arguments_with_a_message(params string[] args)
    {
        var ex = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args));
        // The message has to name the offending option, which is the first argument in each case.
        Assert.Contains(args[0], ex.Message);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        foreach (var option in new[] { "--layout", "--data-dir", "--screenshot", "--frames", "--showcase", "--frame-log", "--map-demo", "--help" })
            Assert.Contains(option, HostOptions.HelpText);
    }

    [Theory]
    [InlineData("verbose", LogLevel.Verbose)]
    [InlineData("DEBUG", LogLevel.Debug)]
    [InlineData("info", LogLevel.Info)]
    [InlineData("Warning", LogLevel.Warning)]
    [InlineData("error", LogLevel.Error)]
    [InlineData("none", LogLevel.None)]
    public void Reads_the_log_level(string value, LogLevel level)
    {
        Assert.Equal(level, HostOptions.Parse(["--log-level", value]).LogLevel);
        // Without the option the level stays null, which keeps "not given" apart from an explicit
        // "none".
        Assert.Null(HostOptions.Parse([]).LogLevel);
    }

    [Fact]
    public void Help_names_the_log_file_of_the_data_folder_in_use()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ombrelix-help-test");
        var help = HostOptions.Parse(["--data-dir", folder, "--help"]).HelpWithLogPath;

        Assert.Contains("--log-level", help);
        Assert.Contains(Path.Combine(folder, "logs", "ombrelix.log"), help);
        Assert.Contains(Path.Combine(DataFolder.Default(), "logs", "ombrelix.log"), HostOptions.Parse([]).HelpWithLogPath);
    }
}
