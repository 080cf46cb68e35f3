/*
 * Offers the advanced character models once the player has reached a rank or owns enough, and
 * keeps the choice across runs. Start registers RecheckAdvanced on the trigger channels and
 * Remember on the use flag, then checks once. A stored 1 sets the use flag directly; otherwise a
 * met condition sets only the request flag and leaves the use flag alone.
 */
using Engine;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Consumable;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Decides once whether the menu's advanced character models are asked for, from the rank and what the player owns,
/// and remembers in the stored settings that they were taken into use, so they stay across runs.
/// </summary>
public class AdvancedAnimationsCheck : SceneComponent
{
    private const string l_Advanced = "advanced";
    private const int k_BoughtWeaponsForRequest = 5;

    [SerializeField] private SOEvent?[] m_Triggers = System.Array.Empty<SOEvent?>();
    [SerializeField] private IntEvent? m_Rank;
    [SerializeField] private int m_RankLimit = 4;
    [SerializeField] private ItemStateContainer?[] m_ItemStates = System.Array.Empty<ItemStateContainer?>();
    [SerializeField] private ItemStateContainer? m_WeaponStates;
    [SerializeField] private BoolEvent? m_UseAdvancedAnimations;
    [SerializeField] private BoolEvent? m_RequestAdvancedAnimations;
    [SerializeField] private ConsumableStates? m_ConsumableStates;

    [NonSerialized] private Action? m_Recheck;
    [NonSerialized] private Action? m_Remember;

    /// <summary>
    /// Built on first use and then kept, so Start and OnDestroy hand the channels the same
    /// delegate.
    /// </summary>
    private Action recheck => m_Recheck ??= RecheckAdvanced;

    private Action remember => m_Remember ??= Remember;

    protected override void Start()
    {
        foreach (var trigger in m_Triggers)
            trigger?.Register(recheck);
        m_UseAdvancedAnimations?.Register(remember);
        RecheckAdvanced();
    }

    protected override void OnDestroy()
    {
        foreach (var trigger in m_Triggers)
            trigger?.Unregister(recheck);
        m_UseAdvancedAnimations?.Unregister(remember);
    }

    public void RecheckAdvanced()
    {
        // Once the models are in use there is nothing left to decide, so later triggers end here.
        if (m_UseAdvancedAnimations == null || m_UseAdvancedAnimations.value)
            return;
        if (StoredSettings.GetInt(l_Advanced) == 1)
        {
            m_UseAdvancedAnimations.value = true;
            return;
        }
        // && binds before ||, so a missing rank channel falls through to ownership; with the limit
        // at 4, rank 4 is already enough.
        if (m_Rank != null && m_Rank.value >= m_RankLimit || OwnsEnough())
            Request();
    }

    private bool OwnsEnough()
    {
        // One of three is enough: five bought weapons, one bought entry in a list of m_ItemStates,
        // or a camouflage with a count above 0.
        if (m_WeaponStates != null && m_WeaponStates.Count(static s => s != null && s.CheckFlag(EItemState.Bought)) >= k_BoughtWeaponsForRequest)
            return true;
        foreach (var states in m_ItemStates)
        {
            if (states != null && states.Exists(static s => s != null && s.CheckFlag(EItemState.Bought)))
                return true;
        }
        // Count must exceed the camo index, not equal it, since a list of n entries ends at index
        // n - 1; a null container or list fails the pattern too.
        if (m_ConsumableStates?.m_SplitDataByType is { Count: > (int)EConsumableType.camo } split)
        {
            foreach (var camo in split[(int)EConsumableType.camo])
            {
                if (camo.m_Count.value > 0)
                    return true;
            }
        }
        return false;
    }

    private void Request()
    {
        if (m_RequestAdvancedAnimations != null)
            m_RequestAdvancedAnimations.value = true;
    }

    // every raise stores it, a raise with false included: once offered, the choice is not taken back
    private void Remember()
    {
        StoredSettings.SetInt(l_Advanced, 1);
        StoredSettings.Save();
    }
}
