/*
 * Tells player builds from editor builds per operating system; WindowsPlayer is the default value.
 */
namespace Ombrelix.Engine;

public enum RuntimePlatform
{
    WindowsPlayer,
    OSXPlayer,
    LinuxPlayer,
    Android,
    IPhonePlayer,
    WindowsEditor,
    OSXEditor,
    LinuxEditor,
}
