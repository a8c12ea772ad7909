using Core.Config;
using Ombrelix.Engine;

namespace Core.Startup;

/// <summary>Which entry of the version reply and which local version number belong to the running platform.</summary>
public static class PlatformVersions
{
    /// <summary>
    /// The platform's entry and this build's version for it; false on a platform the version check does not
    /// cover, which then never asks for an update.
    /// </summary>
    public static bool TryPick(RuntimePlatform platform, OSVersions versions, out AllowedVersion? entry, out float localVersion)
    {
        var config = ConfigProvider.VersionConfig;
        (entry, localVersion) = platform switch
        {
            RuntimePlatform.OSXEditor or RuntimePlatform.OSXPlayer => (versions.Mac, config.MacVersion),
            RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor => (versions.Windows, config.WinVersion),
            RuntimePlatform.LinuxPlayer or RuntimePlatform.LinuxEditor => (versions.Linux, config.LinuxVersion),
            RuntimePlatform.IPhonePlayer => (versions.IOS, config.IOSVersion),
            RuntimePlatform.Android => (versions.Android, config.AndroidVersion),
            _ => ((AllowedVersion?)null, 0f),
        };
        return entry is not null;
    }
}
