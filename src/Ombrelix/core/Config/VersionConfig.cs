/*
 * Holds one settable float per platform; each stays at 1.0 until something assigns it another
 * value.
 */
namespace Core.Config;

/// <summary>This build's version number per platform.</summary>
public sealed class VersionConfig
{
    public float WinVersion { get; set; } = 1.0f;
    public float MacVersion { get; set; } = 1.0f;
    public float LinuxVersion { get; set; } = 1.0f;
    public float AndroidVersion { get; set; } = 1.0f;
    public float IOSVersion { get; set; } = 1.0f;
}
