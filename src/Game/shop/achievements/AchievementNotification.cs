/*
 * Keeps one claimable flag per achievement and a running count of the raised flags, and publishes
 * whether that count is above zero. Start reads the levels, sizes the flags, subscribes to the
 * tracking data and makes a full pass; after that a tracking change rechecks only the entries
 * listed for its event. Claimed counts are read during a recheck and not listened to, so a claim
 * shows at the next recheck.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick;

/// <summary>
/// The menu badge of the achievements: raised while any achievement has a level to claim. A change of one event
/// rechecks only the achievements that count it.
/// </summary>
public class AchievementNotification : SceneComponent
{
    [SerializeField] private AchievementTrackingData? m_TrackingData;
    [SerializeField] private AchievementsClaimedData? m_ClaimData;
    [SerializeField] private MetaObjectContainer? m_BaseData;
    [SerializeField] private MetaObjectContainer? m_LevelsData;
    [SerializeField] private EnumValue? m_TrackerCount;
    [SerializeField] private EnumValue? m_Tracker;
    [SerializeField] private BoolEvent? m_AchievementsAvailable;

    private AchievementLevels? m_Levels;
    private bool[] m_Claimable = System.Array.Empty<bool>();
    private int m_ClaimableCount;
    private AchievementTrackingData.AchievementChangeDelegate? m_OnChange;

    protected override void Start()
    {
        m_Levels = AchievementLevels.Read(m_BaseData, m_LevelsData, m_Tracker, m_TrackerCount, nameof(AchievementNotification));
        // Parallel to the level entries: Recheck uses the same index for both.
        m_Claimable = new bool[m_Levels.entries.Count];
        m_TrackingData?.Register(m_OnChange ??= RecheckAchievementsData);
        RecheckAchievements();
    }

    protected override void OnDestroy()
    {
        if (m_OnChange != null)
            m_TrackingData?.Unregister(m_OnChange);
    }

    public void RecheckAchievementsData(EAchievementEvent changed)
    {
        // Both public rechecks can be called before Start has read the levels and then do nothing.
        if (m_Levels == null)
            return;
        if (changed == EAchievementEvent.All)
        {
            RecheckAchievements();
            return;
        }
        foreach (int i in m_Levels.Of(changed))
            Recheck(i);
        Publish();
    }

    /// <summary>Every achievement again, for example after a claim.</summary>
    public void RecheckAchievements()
    {
        if (m_Levels == null)
            return;
        for (int i = 0; i < m_Claimable.Length; i++)
            Recheck(i);
        Publish();
    }

    private void Recheck(int i)
    {
        var entry = m_Levels!.entries[i];
        int claimed = m_ClaimData?.Read(entry.id) ?? 0;
        bool claimable = AchievementLevels.Claimable(entry.targets, claimed, m_TrackingData?.Read(entry.tracker) ?? 0);
        // The count moves only when a flag flips, so it stays equal to the number of true flags
        // however often an event repeats. With three raised and one dropping it goes from 3 to 2,
        // and the badge stays up.
        if (claimable != m_Claimable[i])
        {
            m_Claimable[i] = claimable;
            m_ClaimableCount += claimable ? 1 : -1;
        }
    }

    private void Publish() => m_AchievementsAvailable?.SetUniqueValue(m_ClaimableCount > 0);
}
