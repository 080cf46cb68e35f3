/*
 * Flips a shared flag on each press and asks the visibility activator for the matching menu; Start
 * clears the flag, so the first press opens.
 */
using Engine;
using SOEvents;

namespace Fennick.UI.PlayerControl;

/// <summary>The statistics button: opens the scoreboard, and closes it back to the cover panel when in cover.</summary>
public class StatisticsToCoverExitLogic : SceneComponent
{
    public BoolEvent m_InCover;
    public BoolEvent m_StatisticsActive;
    public VisibilityActivator m_VisibilityActivator;
    public SceneObject m_CoverCollection;
    public SceneObject m_StatisticsCollection;

    protected override void Start()
    {
        if (m_StatisticsActive != null)
            m_StatisticsActive.value = false;
    }

    public void OnStatisticsButtonPressed()
    {
        bool shown = m_StatisticsActive != null && m_StatisticsActive.value;
        bool inCover = m_InCover != null && m_InCover.value;
        // Only a press that closes the statistics in cover picks the cover panel; every other
        // press passes the statistics collection, also when closing outside cover.
        m_VisibilityActivator?.ActivateMenu(shown && inCover ? m_CoverCollection : m_StatisticsCollection);
        if (m_StatisticsActive != null)
            m_StatisticsActive.value = !shown;
    }
}
