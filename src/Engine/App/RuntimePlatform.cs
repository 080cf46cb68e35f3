/*
 * Platform values for code to branch on; Application.platform returns Android.
 */
namespace Engine;

public enum RuntimePlatform
{
    Android,
    IPhonePlayer,
    WindowsPlayer,
    LinuxPlayer,
    OSXPlayer,
}
