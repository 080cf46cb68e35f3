/*
 * Derives m_MultiLoadAvailable from several shared channels. Only the recheck request and the
 * connection state run Recheck; the other inputs are merely read then, so a change in them counts
 * from the next recheck. Cancel forces the result to false until that happens.
 */
using Engine;
using SOEvents;

namespace Fennick;

/// <summary>Decides whether the menu may stay loaded under the next match.</summary>
public class MultiLoadChecker : SceneComponent
{
    // the values of the shared connection state that allow it
    private const int Reconnecting = 1;
    private const int Searching = 4;

    public SOEvent m_RequestRecheck;
    public SOEvent m_ResetMultiload;
    public BoolEvent m_MainMenuSceneActive;
    public BoolEvent m_BattleSceneActive;
    public IntEvent m_MatchCount;
    public BoolEvent m_TutorialSceneLoading;
    public IntEvent m_GameConnectionState;
    public BoolEvent m_MultiLoadAvailable;

    protected override void Awake()
    {
        m_RequestRecheck?.Register(Recheck);
        m_GameConnectionState?.Register(Recheck);
        m_ResetMultiload?.Register(Cancel);
    }

    protected override void OnDestroy()
    {
        m_RequestRecheck?.Unregister(Recheck);
        m_GameConnectionState?.Unregister(Recheck);
        m_ResetMultiload?.Unregister(Cancel);
    }

    private void Recheck()
    {
        int state = m_GameConnectionState?.value ?? 0;
        // An unassigned input reads as 0 or false. State 4 with the menu active, no tutorial or
        // battle and a match count of 1 gives true; a count of 0 gives false.
        m_MultiLoadAvailable.value = (state == Reconnecting || state == Searching)
            && !(m_TutorialSceneLoading?.value ?? false)
            && (m_MainMenuSceneActive?.value ?? false)
            && !(m_BattleSceneActive?.value ?? false)
            && (m_MatchCount?.value ?? 0) > 0;
    }

    private void Cancel() => m_MultiLoadAvailable.value = false;
}
