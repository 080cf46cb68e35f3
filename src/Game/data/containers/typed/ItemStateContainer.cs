using Fennick.Configs.Items;

namespace Fennick.Configs.Containers;

/// <summary>The states of all items of one item kind.</summary>
public class ItemStateContainer : GenericContainer<ItemState>
{
    public ItemState? Get(string key)
    {
        foreach (var state in data ?? Array.Empty<ItemState>())
        {
            if (state != null && string.Equals(state.key, key, StringComparison.Ordinal))
                return state;
        }
        return null;
    }

    /// <summary>The number of states that have any bit of the mask.</summary>
    public int ItemStateCount(EItemState state) => Count(s => s != null && s.CheckFlag(state));
}
