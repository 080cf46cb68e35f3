/*
 * Holds the engine's name as a compile-time constant.
 */
namespace Engine;

internal static class EngineInfo
{
    public const string Name = "Engine";
}
