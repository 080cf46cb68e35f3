/*
 * Shows one leaderboard per enabling and turns the others off. OnEnable picks the board and
 * OnDisable moves m_PriorityIndex on by one, so the turn advances each time the component is
 * switched off.
 */
using Engine;
using Fennick.Table.Ranking;
using SOEvents;

namespace Fennick.Game.Utils;

/// <summary>Last week's boards take turns: each showing picks the next board that has rows, or hides the frame when none has.</summary>
public class LastWeekLeaderboardDisplay : SceneComponent
{
    [Serializable]
    public class LeaderboardDataPair
    {
        public BoolEvent? m_Active;
        public RankingData? m_Data;
    }

    public List<LeaderboardDataPair> m_Leaderboards = new();
    public SceneObject? m_Frame;

    [NonSerialized]
    private int m_PriorityIndex;

    public int priorityIndex => m_PriorityIndex;

    protected override void OnEnable()
    {
        LeaderboardDataPair? chosen = null;
        for (int i = 0; i < m_Leaderboards.Count; i++)
        {
            var pair = m_Leaderboards[i];
            if (pair == null)
                continue;
            // The first board with rows is the fallback; the board at m_PriorityIndex replaces it
            // if it has rows too. With index 1 empty and boards 0 and 2 filled, board 0 is shown.
            if (HasRows(pair) && (chosen == null || i == m_PriorityIndex))
                chosen = pair;
            if (pair.m_Active != null)
                pair.m_Active.value = false;
        }
        if (chosen != null && chosen.m_Active != null)
            chosen.m_Active.value = true;
        m_Frame?.SetActive(chosen != null);
    }

    /// <summary>
    /// With three boards, index 2 wraps to 0.
    /// </summary>
    protected override void OnDisable()
        => m_PriorityIndex = m_Leaderboards.Count > 0 ? (m_PriorityIndex + 1) % m_Leaderboards.Count : m_PriorityIndex + 1;

    private static bool HasRows(LeaderboardDataPair pair) => pair.m_Data != null && pair.m_Data.count > 0;
}
