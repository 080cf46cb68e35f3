using Engine;
using SOEvents;

namespace Fennick;

/// <summary>Decides at the match end whether the player's team won: only a strictly higher score wins, a tie does not.</summary>
public class MatchWinner : SceneComponent
{
    public SOEvent m_MatchEnd;
    public BoolEvent m_Won;
    public LongEvent m_PlayerTeamScore;
    public LongEvent m_EnemyTeamScore;

    [NonSerialized] private Action? m_OnMatchEnd;

    protected override void Awake() => m_MatchEnd?.Register(m_OnMatchEnd = CheckWinner);

    protected override void OnDestroy()
    {
        if (m_OnMatchEnd != null)
            m_MatchEnd?.Unregister(m_OnMatchEnd);
    }

    public void CheckWinner()
    {
        if (m_Won != null)
            m_Won.value = (m_EnemyTeamScore?.value ?? 0) < (m_PlayerTeamScore?.value ?? 0);
    }
}
