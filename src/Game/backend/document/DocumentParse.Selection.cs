/*
 * Resolves what the player has equipped and chosen for a match into index, state and location
 * channels. ParseEquippedIndex turns each nation's equipped names into numbers, and
 * ParseActiveItems picks the row of the main character's nation out of such a table, so it has to
 * run after the table is filled. The two ParseCharacterState overloads share WriteSlotState, and
 * ParseLocationState restores the saved location. In the index channels, -1 stands for no
 * selection.
 */
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.VarnexData;

public static partial class DocumentParse
{
    /// <summary>
    /// The kinds that get an index. The numeric value of each is used below as a position in both
    /// the nation's slots and the queries, so those containers must follow the enumeration's
    /// numbering.
    /// </summary>
    private static readonly EItemType[] s_IndexKinds = [EItemType.armor, EItemType.binoculars, EItemType.helmets, EItemType.weapons, EItemType.roles];

    public static void ParseEquippedIndex(this PlayerDocument document, EnumType nations, IndexQuerryContainer? queries,
        IntEventContainerContainer? indexes)
    {
        if (indexes == null)
        {
            return;
        }
        // Every channel goes to -1 first, so a nation or item that the document no longer names
        // does not keep its earlier index.
        foreach (var nation in indexes.data)
        {
            foreach (var channel in nation?.data ?? System.Array.Empty<IntEvent>())
            {
                if (channel != null)
                {
                    channel.value = -1;
                }
            }
        }
        if (document.equipped == null || queries == null)
        {
            return;
        }
        foreach (var (nation, entry) in document.equipped)
        {
            var n = nations.IndexOf(nation, true);
            if (entry == null || n < 0 || n >= indexes.length || indexes[n] is not { } slots)
            {
                continue;
            }
            foreach (var kind in s_IndexKinds)
            {
                // The discard arm is only reached by roles; a kind added to s_IndexKinds needs its
                // own arm here, or it would read the roles name.
                var name = kind switch
                {
                    EItemType.armor => entry.armor,
                    EItemType.binoculars => entry.binoculars,
                    EItemType.helmets => entry.helmets,
                    EItemType.weapons => entry.weapons,
                    _ => entry.roles,
                };
                var k = (int)kind;
                if (!string.IsNullOrEmpty(name) && k < slots.length && slots[k] != null && k < queries.length && queries[k] != null)
                {
                    // The nation number goes along as the query's argument, so the index is asked
                    // for with that nation given. Slots skipped by the checks above keep the -1
                    // from the reset.
                    slots[k].value = queries[k].GetIndex(name, [n]);
                }
            }
        }
    }

    public static void ParseActiveItems(this MatchSetup setup, IntEventContainer? active, IntEventContainerContainer? itemIndexes,
        StringContainer? unlockedNations, EnumType nations)
    {
        if (active == null)
        {
            return;
        }
        // Position k in chars pairs with position k in unlockedNations. If Main is first found at
        // position 1, unlockedNations[1] names the nation and itemIndexes[n] is the row copied. A
        // break anywhere in this chain leaves source null.
        var chars = setup.chars ?? System.Array.Empty<int>();
        var k = System.Array.IndexOf(chars, (int)CharacterSelectionState.ECharacterSelectionState.Main);
        var n = k >= 0 && unlockedNations != null && k < unlockedNations.length ? nations.IndexOf(unlockedNations[k], true) : -1;
        var source = n >= 0 && itemIndexes != null && n < itemIndexes.length ? itemIndexes[n] : null;
        for (var i = 0; i < active.length; i++)
        {
            if (active[i] == null)
            {
                continue;
            }
            // Without a source row, or where the row is too short, the channel gets -1, so nothing
            // of the previous main character remains.
            active[i].value = source != null && i < source.length && source[i] != null ? source[i].value : -1;
        }
    }

    public static void ParseCharacterState(this MatchSetup setup, CustomConfigAssetContainer? allStates, CharacterSelectionStateEventContainer? slots)
    {
        if (allStates == null || slots == null)
        {
            return;
        }
        for (var i = 0; i < slots.length; i++)
        {
            if (slots[i] != null)
            {
                // The two slot families are different types, so the assignment is passed in as a
                // delegate and the matching stays in one place.
                WriteSlotState(setup, allStates, i, slots[i], static (slot, state) => slot.value = state);
            }
        }
    }

    /// <summary>The same for the older channel family, whose listeners are called with the state written.</summary>
    public static void ParseCharacterState(this MatchSetup setup, CustomConfigAssetContainer? allStates,
        Fennick.Configs.DataTypes.Events.CharacterSelectionStateEventContainer? slots)
    {
        if (allStates == null || slots == null)
        {
            return;
        }
        for (var i = 0; i < slots.m_Data.Length; i++)
        {
            if (slots.m_Data[i] != null)
            {
                WriteSlotState(setup, allStates, i, slots.m_Data[i], static (slot, state) => slot.value = state);
            }
        }
    }

    /// <summary>
    /// Writes into slot i every state whose number is the setup's "chars" entry i (0 when absent or out of range), so
    /// the last one in container order stays.
    /// </summary>
    private static void WriteSlotState<TSlot>(MatchSetup setup, CustomConfigAssetContainer allStates, int i, TSlot slot, Action<TSlot, CharacterSelectionState> write)
    {
        var chars = setup.chars ?? System.Array.Empty<int>();
        var v = i < chars.Length && chars[i] < (int)CharacterSelectionState.ECharacterSelectionState._size ? chars[i] : 0;
        foreach (var state in allStates.data)
        {
            if (state is CharacterSelectionState selection && (int)selection.enumValue == v)
            {
                write(slot, selection);
            }
        }
    }

    public static void ParseLocationState(this MatchSetup setup, CustomConfigAssetContainer? unlockedLocations, CustomConfigAssetEvent? selection,
        CustomConfigAssetEvent? savedSelection, CustomConfigAsset? defaultLocation)
    {
        // The saved location is taken only if it is among the unlocked ones, so that container
        // must be filled before this runs. Otherwise savedSelection keeps its value.
        if (unlockedLocations != null && savedSelection != null && setup.loc != null)
        {
            var index = unlockedLocations.IndexOf(setup.loc);
            if (index >= 0)
            {
                savedSelection.value = unlockedLocations[index];
            }
        }
        if (selection != null)
        {
            // The current selection goes to the default whether or not a saved location was found;
            // the saved one is published only through savedSelection.
            selection.value = defaultLocation!;
        }
    }
}
