/*
 * Carries one leaderboard entry as observables that SetValues fills in place, so columns already
 * bound keep listening to the same objects. RankingTable also takes such a row for its footer.
 * TableData.Clear detaches the listeners through Unregister before it empties the list.
 */
using Fennick.Events;
using Fennick.UI.MainMenu;

namespace Fennick.Table.Ranking;

/// <summary>One leaderboard row; its columns bind to the observables.</summary>
[Serializable]
public class RankingRowData : RowData
{
    public IntEvent m_Rank = new();
    public StringEvent m_Id = new();
    public StringEvent m_RowName = new();
    public IntEvent m_Won = new();
    public IntEvent m_Total = new();
    public LongEvent m_Kills = new();
    public LongEvent m_Score = new();
    public BaseEvent<Reward?> m_Reward = new();
    public StringEvent m_CrestId = new();

    public RankingRowData()
    {
    }

    public RankingRowData(int id) : base(id)
    {
    }

    /// <summary>
    /// The null-forgiving marks silence the compiler and test nothing: a null id, name or crest is
    /// still assigned as null. The numeric row id is not touched.
    /// </summary>
    public void SetValues(string? id, string? name, int won, int total, long kills, long score, int rank, string? crestId, Reward? reward)
    {
        m_Id.value = id!;
        m_RowName.value = name!;
        m_Won.value = won;
        m_Total.value = total;
        m_Kills.value = kills;
        m_Score.value = score;
        m_Rank.value = rank;
        m_Reward.value = reward;
        m_CrestId.value = crestId!;
    }

    public override void Unregister()
    {
        base.Unregister();
        m_Rank.Clear();
        m_Id.Clear();
        m_RowName.Clear();
        m_Won.Clear();
        m_Total.Clear();
        m_Kills.Clear();
        m_Score.Clear();
        m_Reward.Clear();
        m_CrestId.Clear();
    }
}
