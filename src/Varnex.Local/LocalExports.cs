using Varnex.Abi;

namespace Varnex.Local;

/// <summary>
/// The embedded stand-in for the backend library: its C entry points by exported name, for the game's binding
/// (the desktop hands <see cref="GetExport"/> to the game at boot, so the game never references this assembly).
/// </summary>
public static class LocalExports
{
    public const string Name = "the embedded Varnex.Local library";

    /// <summary>The address of an exported entry point, or 0 when there is none by that name.</summary>
    public static nint GetExport(string name) => Exports.Table.TryGetValue(name, out var address) ? address : 0;

    public static IReadOnlyCollection<string> Names => (IReadOnlyCollection<string>)Exports.Table.Keys;
}
