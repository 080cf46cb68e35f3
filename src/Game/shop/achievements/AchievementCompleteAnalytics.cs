/*
 * Watches the achievement counters and raises m_AnalyticsParameters when a counter reaches the
 * next unclaimed target. SetupTrackingData builds one list of trackers per counted event,
 * OnTrackingChanged tests the list of the event that changed, and OnClaimed reopens the claimed
 * achievement and runs the same test. A tracker's m_Claimable flag is what silences a level
 * already reached, so the claim must clear it before the next level can be reported.
 */
using System.Globalization;
using Engine;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// Sends the analytics event when an achievement's next level becomes reached: once per level, rebuilt with each
/// player document, and tested again after a claim so that a next level already reached is reported at once.
/// </summary>
public class AchievementCompleteAnalytics : SceneComponent
{
    [Serializable]
    public class Enums
    {
        public EnumValue? m_Tracker;
        public EnumValue? m_Count;
    }

    [SerializeField] private AchievementTrackingData? m_TrackingData;
    [SerializeField] private AchievementsClaimedData? m_ClaimData;
    [SerializeField] private MetaObjectContainer? m_Base;
    [SerializeField] private MetaObjectContainer? m_Levels;
    [SerializeField] private EventParameters? m_AnalyticsParameters;
    [SerializeField] private StringEvent? m_AchievementClaimed;
    [SerializeField] private BoolEvent? m_PlayerDataReceived;
    [SerializeField] private Enums m_Enums = new();
    private List<List<AchievementCompleteTracker>> m_Trackers = new();

    /// <summary>
    /// Null until first registered, which is how OnDestroy and Unlisten know whether there is
    /// anything to remove.
    /// </summary>
    private Action? m_OnSetup, m_OnClaimed;
    private AchievementTrackingData.AchievementChangeDelegate? m_OnTracking;

    public IReadOnlyList<List<AchievementCompleteTracker>> trackers => m_Trackers;

    protected override void Start()
    {
        m_PlayerDataReceived?.Register(m_OnSetup ??= SetupTrackingData);
        SetupTrackingData();
    }

    protected override void OnDestroy()
    {
        if (m_OnSetup != null)
            m_PlayerDataReceived?.Unregister(m_OnSetup);
        Unlisten();
    }

    public void SetupTrackingData()
    {
        // While the flag is unset, the trackers and listeners of the previous document stay in
        // place.
        if (m_PlayerDataReceived == null || !m_PlayerDataReceived.value)
            return;
        // Setup runs again for each document; without this the two listeners would be registered a
        // second time.
        Unlisten();
        m_TrackingData?.Register(m_OnTracking ??= OnTrackingChanged);
        m_AchievementClaimed?.Register(m_OnClaimed ??= OnClaimed);
        m_Trackers = new List<List<AchievementCompleteTracker>>((int)EAchievementEvent.Count);
        // Every event gets a list, even an empty one, so the event's number can index m_Trackers
        // directly after a range check.
        for (int e = 0; e < (int)EAchievementEvent.Count; e++)
            m_Trackers.Add(new List<AchievementCompleteTracker>());
        var achievements = AchievementLevels.Read(m_Base, m_Levels, m_Enums.m_Tracker, m_Enums.m_Count, nameof(AchievementCompleteAnalytics));
        foreach (var entry in achievements.entries)
        {
            int e = (int)entry.tracker;
            if (e < 0 || e >= m_Trackers.Count)
                continue;
            var tracker = new AchievementCompleteTracker { m_Name = entry.id, m_TrackerValues = entry.targets };
            // Seeding the state sends nothing: a level already reached when the document arrives
            // starts as claimable and is skipped by OnTrackingChanged.
            tracker.SetState(m_ClaimData?.Read(entry.id) ?? 0, m_TrackingData?.Read(entry.tracker) ?? 0);
            m_Trackers[e].Add(tracker);
        }
    }

    private void Unlisten()
    {
        if (m_OnTracking != null)
            m_TrackingData?.Unregister(m_OnTracking);
        if (m_OnClaimed != null)
            m_AchievementClaimed?.Unregister(m_OnClaimed);
    }

    private void OnTrackingChanged(EAchievementEvent changed)
    {
        int e = (int)changed;
        if (e < 0 || e >= m_Trackers.Count)
            return;
        long tracked = m_TrackingData?.Read(changed) ?? 0;
        foreach (var tracker in m_Trackers[e])
        {
            if (tracker.m_IsCompletelyDone || tracker.m_Claimable)
                continue;
            int claimed = m_ClaimData?.Read(tracker.m_Name) ?? 0;
            // With targets 10, 50, 100 and one level claimed, the next target is 50: a count of 49
            // sends nothing, 50 sends the event with value 1, and 51 is skipped because
            // m_Claimable is then set. The value is thus the zero-based position of the level
            // reached.
            if (AchievementCompleteTracker.Full(tracker.m_TrackerValues, claimed, tracked) && m_AnalyticsParameters != null)
            {
                m_AnalyticsParameters.SetClass(tracker.m_Name.ToString(CultureInfo.InvariantCulture));
                m_AnalyticsParameters.SetAction(AchievementCompleteTracker.Complete);
                m_AnalyticsParameters.SetValue(claimed);
                m_AnalyticsParameters.SetModifier(string.Empty);
                m_AnalyticsParameters.Raise();
            }
            // Runs even when no event was sent, so without analytics parameters the level still
            // counts as handled.
            tracker.SetState(claimed, tracked);
        }
    }

    private void OnClaimed()
    {
        var id = m_AchievementClaimed?.value;
        if (string.IsNullOrEmpty(id) || m_Base?.Find(id) is not { } baseObject)
            return;
        if (m_Enums.m_Tracker == null || baseObject.Get(m_Enums.m_Tracker) is not IntValue tracker)
            return;
        int e = tracker.value;
        if (e < 0 || e >= m_Trackers.Count || !int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
            return;
        var found = m_Trackers[e].Find(t => t.m_Name == number);
        if (found == null)
            return;
        // Reopens the tracker for the test below, which reads the claimed count from m_ClaimData.
        // That count must already include this claim, or the same level would be reported again.
        // m_IsCompletelyDone is left set, so an achievement whose last level was reached stays
        // silent.
        found.m_Claimable = false;
        // A single-level achievement has no next level to test.
        if (found.m_TrackerValues.Length > 1)
            OnTrackingChanged((EAchievementEvent)e);
    }
}
