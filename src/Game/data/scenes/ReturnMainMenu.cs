using Engine;
using SOEvents;

namespace Fennick;

/// <summary>Returns to the menu at once during a match, and after a match only once its results have arrived.</summary>
public class ReturnMainMenu : SceneComponent
{
    public SOEvent m_ScheduleReturn;
    public BoolEvent m_MatchResultsReceived;
    public BoolEvent m_MatchInProgress;
    public SOEvent m_ForceReturn;
    [NonSerialized] private bool m_ReturnSheduled;

    internal bool scheduled => m_ReturnSheduled;

    protected override void Awake()
    {
        m_ScheduleReturn?.Register(Schedule);
        m_MatchResultsReceived?.Register(CheckCondition);
        m_MatchInProgress?.Register(CheckCondition);
    }

    protected override void OnDestroy()
    {
        m_ScheduleReturn?.Unregister(Schedule);
        m_MatchResultsReceived?.Unregister(CheckCondition);
        m_MatchInProgress?.Unregister(CheckCondition);
    }

    private bool CanReturn() => (m_MatchInProgress?.value ?? false) || (m_MatchResultsReceived?.value ?? false);

    private void Schedule()
    {
        if (CanReturn())
            Return();
        else
            m_ReturnSheduled = true;
    }

    private void CheckCondition()
    {
        if (m_ReturnSheduled && CanReturn())
            Return();
    }

    // the schedule is spent once the return is raised, so a later match is not sent back by it
    private void Return()
    {
        m_ReturnSheduled = false;
        m_ForceReturn?.Raise();
    }
}
