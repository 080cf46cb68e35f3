using Fennick.Backend;

namespace Varnex.Context;

/// <summary>View of one reward item; valid while the library holds the item.</summary>
public class Reward(nint nativeRef) : BaseData(nativeRef)
{
    /// <summary>Tells the backend the reward is taken.</summary>
    public bool Claim(bool force) => Native.Varnex_Reward_Claim(nativeRef, force);

    public int GetCode() => Native.Varnex_Reward_GetCode(nativeRef);

    /// <summary>The reward's record, or none when it carries no text; malformed text throws to the caller.</summary>
    public T? GetData<T>()
    {
        var json = Native.Varnex_Reward_GetData(nativeRef);
        return string.IsNullOrEmpty(json) ? default : BackendJson.Deserialize<T>(json);
    }

    public string? GetIdentifier() => Native.Varnex_Reward_GetIdentifier(nativeRef);
}
