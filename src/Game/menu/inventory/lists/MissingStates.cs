using Engine;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The state lookup of a list. Every listed item must have a state; one without is a content fault that is logged once
/// per item and list, and its tile is shown and ordered as locked.
/// </summary>
internal sealed class MissingStates
{
    private readonly HashSet<string> m_Logged = new(StringComparer.Ordinal);

    public ItemState? Get(ItemStateContainer? states, string key, string owner, EngineObject context)
    {
        var state = states?.Get(key);
        if (state == null && m_Logged.Add(key))
            Log.Error($"{owner}::SetDisplay {key} has no item state in {states?.name ?? "no state container"}; shown as locked", context);
        return state;
    }
}
