/*
 * Checks the version line for each platform name and the rounding of its number: 2 keeps one
 * decimal as 2.0, and 1.23456 is rounded to 1.235.
 */
using Core.Config;
using Menu;
using Ombrelix.Engine;

namespace Ombrelix.Client.Tests.Config;

public sealed class VersionLineTests
{
    [Theory]
    [InlineData(RuntimePlatform.Android, 1.1f, "Ombrelix for android : 1.1 beta")]
    [InlineData(RuntimePlatform.WindowsPlayer, 2f, "Ombrelix for windows : 2.0 beta")]
    [InlineData(RuntimePlatform.OSXEditor, 1.25f, "Ombrelix for mac : 1.25 beta")]
    [InlineData(RuntimePlatform.IPhonePlayer, 1.23456f, "Ombrelix for iOS : 1.235 beta")]
    [InlineData((RuntimePlatform)99, 3f, "Ombrelix for  : 0.0 beta")]
    public void The_version_line_names_the_platform_and_its_version_with_one_to_three_decimals(RuntimePlatform platform, float version, string expected)
    {
        // All four fields hold the same number, so the 0.0 expected for the unknown platform 99
        // can't come from any of them.
        var versions = new VersionConfig { AndroidVersion = version, WinVersion = version, MacVersion = version, IOSVersion = version };
        Assert.Equal(expected, MenuController.VersionLine(platform, versions, "beta"));
    }
}
