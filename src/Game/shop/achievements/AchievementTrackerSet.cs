/*
 * Registers for changes of a bool channel and writes its state as 1 or 0 into the tracking data,
 * under the event number held by a linked container. The count is set and not added to, so
 * repeated calls with the same state give the same result.
 */
using Engine;
using Fennick.Configs;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Mirrors a bool channel into the tracked count of one achievement event: 1 while true, 0 while false.</summary>
public class AchievementTrackerSet : SceneComponent
{
    [SerializeField] private BoolEvent? m_Set;
    [SerializeField] private EnumLinkedContainer? m_Achievement;
    [SerializeField] private AchievementTrackingData? m_TrackingData;
    [SerializeField] private EnumValue? m_TrackerEnum;

    private Action? m_OnSet;

    protected override void Awake()
    {
        m_Set?.Register(m_OnSet ??= Increase);
        // Writes the present state at once, since the channel may have been set before this
        // component registered.
        Increase();
    }

    protected override void OnDestroy()
    {
        if (m_OnSet != null)
            m_Set?.Unregister(m_OnSet);
    }

    public void Increase()
    {
        if (m_Set == null || m_TrackingData == null || m_Achievement == null || m_TrackerEnum == null)
            return;
        // A value of another type is logged and leaves the tracking data as it was.
        if (m_Achievement.Get(m_TrackerEnum) is not IntValue tracked)
        {
            Log.Error("AchievementTrackerSet::Increase the container holds no achievement event for its key", this);
            return;
        }
        m_TrackingData.Set((EAchievementEvent)tracked.value, m_Set.value ? 1 : 0);
    }
}
