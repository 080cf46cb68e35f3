/*
 * Goes through the level table from the player's rank upward and lets the writers in m_Unlockables
 * put unlock ranks on weapons and items. Awake hands the writers their containers before the first
 * pass, because RecheckLevelUnlocks reads them; later passes come from the nations event.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.Levelup;

/// <summary>Writes the unlock rank of every item the levels from the player's rank on name, whenever the nations arrive.</summary>
public class Unlockables : SceneComponent
{
    [SerializeField] private SOEvent? m_UnlockedNationsReceived;
    [SerializeField] private IntEvent? m_Rank;
    [SerializeField] private MetaObjectContainer? m_UnlockableLevels;
    [SerializeField] private BaseUnlockables?[] m_Unlockables = Array.Empty<BaseUnlockables?>();
    [SerializeField] private StringContainer? m_UnlockedNations;
    [SerializeField] private WeaponContainer? m_AllWeapons;
    [SerializeField] private MetaNationItemsContainer? m_AllItems;
    [SerializeField] private EnumValue m_RankEnum = new();

    protected override void Awake()
    {
        foreach (var writer in m_Unlockables)
            writer?.SetSharedData(m_UnlockedNations, m_AllItems, m_AllWeapons, m_RankEnum);
        m_UnlockedNationsReceived?.Register(OnNationsChange);
        OnNationsChange();
    }

    protected override void OnDestroy() => m_UnlockedNationsReceived?.Unregister(OnNationsChange);

    public void OnNationsChange()
    {
        if (m_UnlockedNations is not { valid: true } || m_UnlockableLevels == null)
            return;
        bool any = false;
        // A missing or negative rank starts at level 0; with rank 5 the levels 0 to 4 are not
        // visited.
        int from = Math.Max(0, m_Rank?.value ?? 0);
        try
        {
            for (int level = from; level < m_UnlockableLevels.length; level++)
            {
                var data = m_UnlockableLevels[level];
                if (data == null)
                    continue;
                // The |= still calls the later writers after one has returned true, and they run
                // in array order within a level.
                foreach (var writer in m_Unlockables)
                    any |= writer != null && writer.RecheckLevelUnlocks(data);
            }
        }
        catch (FormatException e)
        {
            // a broken level ends the walk there; what was written before it stays
            Log.Error($"Unlockables::OnNationsChange {e.Message}", this);
        }
        // The number stays the same; only the event's setter is run. This is also reached after a
        // caught FormatException, with what earlier writers found.
        if (any && m_Rank != null)
            m_Rank.value = m_Rank.value;
    }
}
