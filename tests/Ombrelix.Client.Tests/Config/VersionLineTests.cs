/*
 * Checks the menu's version line for each platform name and that the version read from the built
 * assembly matches the one in Directory.Build.props, which is found by walking up from the test's
 * output folder.
 */
using Menu;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.Config;

public sealed class VersionLineTests
{
    /// <summary>
    /// 99 is no named platform; it yields an empty name, which leaves two spaces before the colon,
    /// and does not throw.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "Ombrelix for android : 0.1.0 beta")]
    [InlineData(RuntimePlatform.WindowsPlayer, "Ombrelix for windows : 0.1.0 beta")]
    [InlineData(RuntimePlatform.OSXEditor, "Ombrelix for mac : 0.1.0 beta")]
    [InlineData(RuntimePlatform.LinuxPlayer, "Ombrelix for linux : 0.1.0 beta")]
    [InlineData((RuntimePlatform)99, "Ombrelix for  : 0.1.0 beta")]
    public void The_version_line_names_the_platform_and_the_builds_version(RuntimePlatform platform, string expected)
    {
        Assert.Equal(expected, MenuController.VersionLine(platform, "0.1.0", "beta"));
    }

    [Fact]
    public void The_builds_version_is_the_one_of_its_version_property()
    {
        // Directory.Build.props gives every assembly of the build the same Version.
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        // Single throws if the property is missing or declared twice, so an ambiguous version
        // fails the test too.
        var version = props.Descendants("Version").Single().Value;
        Assert.Equal(version, AppEnvironment.VersionOf(typeof(MenuController).Assembly));
    }

    private static string RepositoryRoot()
    {
        // Climbs one parent at a time; Parent is null at the root of the drive, which ends the
        // loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) return dir.FullName;
        throw new InvalidOperationException("Directory.Build.props not found");
    }
}
