/*
 * Keeps the platform's name as one compile-time constant, visible only inside this assembly.
 */
namespace Platform;

internal static class PlatformInfo
{
    public const string Name = "Platform";
}
