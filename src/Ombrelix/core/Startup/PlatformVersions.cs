using System.Text.Json;
using Core.Config;
using Ombrelix.Engine;

namespace Core.Startup;

/// <summary>Which entry of the version reply and which local version number belong to the running platform.</summary>
public static class PlatformVersions
{
    private static float? linuxVersion;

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
            RuntimePlatform.LinuxPlayer or RuntimePlatform.LinuxEditor => (versions.Linux, LinuxVersion),
            RuntimePlatform.IPhonePlayer => (versions.IOS, config.IOSVersion),
            RuntimePlatform.Android => (versions.Android, config.AndroidVersion),
            _ => ((AllowedVersion?)null, 0f),
        };
        return entry is not null;
    }

    /// <summary>
    /// "LinuxVersion" of the record's VersionConfig; the Windows number when the record has none, since both
    /// desktop builds ship together.
    /// </summary>
    public static float LinuxVersion => linuxVersion ??= ReadLinuxVersion();

    private static float ReadLinuxVersion()
    {
        var fallback = ConfigProvider.VersionConfig.WinVersion;
        var text = TextResources.Load(ConfigProvider.ConfigComponent.basePath + nameof(ConfigEnvironment.Production));
        if (text is null) return fallback;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.TryGetProperty(nameof(AppConfig.VersionConfig), out var versions)
                   && versions.ValueKind == JsonValueKind.Object
                   && versions.TryGetProperty("LinuxVersion", out var linux)
                   && linux.TryGetSingle(out var value)
                ? value
                : fallback;
        }
        catch (JsonException)
        {
            return fallback;
        }
    }
}
