/*
 * Holds the library's name as a constant shared within the assembly.
 */
namespace Varnex.Local;

internal static class LocalInfo
{
    public const string Name = "Varnex.Local";
}
