/*
 * Runs the built host through HostProcess and checks the exit code and printed text of its
 * version, wrong-option and help paths. Where only the parsed values matter, HostOptions.Parse is
 * called in the test process instead, which saves starting a host.
 */
using System.Xml.Linq;

namespace Ombrelix.Desktop.Tests;

/// <summary>The host's command line as a user meets it: the built program run with arguments.</summary>
[Collection(HostWindowCollection.Name)]
public class CommandLineTests
{
    /// <summary>The Version property of Directory.Build.props: the one place the version is given.</summary>
    internal static string BuildVersion()
    {
        // Climbs from the test's output folder, so the nearest props file wins. Single throws
        // unless that file has exactly one Version element.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (File.Exists(props)) return XDocument.Load(props).Descendants("Version").Single().Value;
        }
        throw new InvalidOperationException("Directory.Build.props not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Version_prints_the_builds_version_and_exits()
    {
        var (exit, output) = HostProcess.Run("--version");
        Assert.Equal(0, exit);
        Assert.Equal($"Ombrelix {BuildVersion()}", output.Trim());
    }

    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("--frames")]
    [InlineData("--showcase=yes")]
    public void A_wrong_option_prints_what_is_wrong_and_the_usage_and_exits_2(string arg)
    {
        var (exit, output) = HostProcess.Run(arg);
        Assert.Equal(2, exit);
        // The option is cut at the equals sign, so for --showcase=yes the first output line only
        // has to name --showcase.
        Assert.Contains(arg.Split('=')[0], output.Split('\n')[0]);
        Assert.Contains("Usage: ombrelix [options]", output);
        Assert.Contains("--data-dir DIR", output);
    }

    [Fact]
    public void An_option_and_its_value_may_be_joined_by_an_equals_sign()
    {
        var data = Path.Combine(Path.GetTempPath(), "ombrelix-equals-" + Guid.NewGuid().ToString("N"));
        var (exit, output) = HostProcess.Run($"--data-dir={data}", "--help");
        Assert.Equal(0, exit);
        // The help text names the log file under the data folder in force, which shows that the
        // joined value was taken.
        Assert.Contains(Path.Combine(data, "logs", "ombrelix.log"), output);

        // Two separate parses are compared, so this relies on HostOptions having value equality.
        Assert.Equal(HostOptions.Parse(["--data-dir", data, "--layout", "phone", "--frames", "3"]),
            HostOptions.Parse([$"--data-dir={data}", "--layout=phone", "--frames=3"]));
        Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--data-dir="]));
        Assert.True(HostOptions.Parse(["--version"]).ShowVersion);
    }
}
