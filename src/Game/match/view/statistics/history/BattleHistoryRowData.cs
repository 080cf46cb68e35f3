using Obs = Fennick.Events;

namespace Fennick.Table.BattleHistory;

/// <summary>One recorded battle: where, when and how it was fought, the player's side total and both sides' lines.</summary>
[Serializable]
public class BattleHistoryRowData : RowData
{
    /// <summary>The date as the row view formats it; never stored.</summary>
    public Obs.StringEvent m_Date = new();
    public Obs.LongEvent m_Score = new();
    public Obs.StringEvent m_PlayerId = new();
    public Obs.IntEvent m_Mode = new();
    public Obs.IntEvent m_Type = new();
    public Obs.IntEvent m_DifficultyIndex = new();
    public Obs.IntEvent m_LocationNameIndex = new();

    /// <summary>Milliseconds since the Unix epoch, from the backend-synchronised clock.</summary>
    public Obs.LongEvent m_DateTime = new();
    public bool m_BattleWon;
    public BattleHistoryPlayerRowData[]? m_Allies;
    public BattleHistoryPlayerRowData[]? m_Enemies;

    public BattleHistoryRowData()
    {
    }

    public BattleHistoryRowData(int id)
        : base(id)
    {
    }

    public override void Unregister()
    {
        base.Unregister();
        m_Date.Clear();
        m_Score.Clear();
        m_Mode.Clear();
        m_Type.Clear();
        m_PlayerId.Clear();
        m_DifficultyIndex.Clear();
        m_LocationNameIndex.Clear();
        m_DateTime.Clear();
    }
}
