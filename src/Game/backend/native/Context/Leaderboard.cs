namespace Varnex.Context;

/// <summary>View of one leaderboard item; valid while the library holds the item.</summary>
public class Leaderboard(nint nativeRef) : BaseData(nativeRef)
{
    public string? GetName() => Native.Varnex_Leaderboard_GetName(nativeRef);

    public string? GetIdentifier() => Native.Varnex_Leaderboard_GetIdentifier(nativeRef);

    /// <summary>The leaderboard's configuration as JSON; empty when it has none.</summary>
    public string GetData() => Native.Varnex_Leaderboard_GetData(nativeRef) ?? "";

    public ulong GetEndTime() => Native.Varnex_Leaderboard_GetEndTime(nativeRef);
}
