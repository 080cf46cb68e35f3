using Obs = Fennick.Events;

namespace Fennick.Table.BattleHistory;

/// <summary>One player's line of a recorded battle. Row ids are distinct within the battle: allies first, then enemies.</summary>
[Serializable]
public class BattleHistoryPlayerRowData : RowData
{
    public const int k_AllySide = 0;
    public const int k_EnemySide = 1;

    public Obs.StringEvent m_PlayerName = new();
    public Obs.LongEvent m_Score = new();
    public Obs.IntEvent m_Kills = new();
    public Obs.IntEvent m_Marks = new();
    public Obs.IntEvent m_Deaths = new();

    /// <summary>Index of the player's nation portrait, -1 when it was not found.</summary>
    public Obs.IntEvent m_NationID = new();
    public Obs.StringEvent m_Crest = new();

    // Set by the row view; never stored.
    public Obs.SpriteEvent m_TeamIcon = new();
    public Obs.SpriteEvent m_CharIcon = new();
    public Obs.IntEvent m_Level = new();

    /// <summary>0 for the player's team, 1 for the other team.</summary>
    public int m_Teamside;

    /// <summary>The player's account id; may be empty.</summary>
    public string? m_PlayerId;

    public BattleHistoryPlayerRowData()
    {
    }

    public BattleHistoryPlayerRowData(int id)
        : base(id)
    {
    }

    public override void Unregister()
    {
        base.Unregister();
        m_PlayerName.Clear();
        m_Score.Clear();
        m_Kills.Clear();
        m_Marks.Clear();
        m_Deaths.Clear();
        m_TeamIcon.Clear();
        m_CharIcon.Clear();
        m_NationID.Clear();
        m_Crest.Clear();
        m_Order.Clear();
        m_Level.Clear();
    }
}
