using Fennick.Table;
using Obs = Fennick.Events;

namespace Fennick;

/// <summary>
/// One player's scoreboard row: the row id is the player's number in the match, the active flag marks the local
/// player's own row. Every shown value is an observable that the row views listen to.
/// </summary>
[Serializable]
public class StatisticsRowData : RowData
{
    public Obs.StringEvent m_PlayerName = new();
    public Obs.StringEvent m_PlayerSquadName = new();
    public Obs.StringEvent m_PlayerCrest = new();
    public Obs.SpriteEvent m_CharacterPortrait = new();
    public Obs.IntEvent m_Level = new();
    public Obs.IntEvent m_Kill = new();
    public Obs.IntEvent m_Mark = new();
    public Obs.IntEvent m_Death = new();
    public Obs.LongEvent m_Score = new();
    public Obs.BoolEvent m_Replaying = new();
    public Obs.BoolEvent m_Revenge = new();
    public Obs.BoolEvent m_Alive = new();
    public Obs.StringEvent m_PlayerId = new();

    public StatisticsRowData()
    {
    }

    public StatisticsRowData(int id)
        : base(id)
    {
    }

    public override void Unregister()
    {
        base.Unregister();
        m_PlayerName.Clear();
        m_PlayerSquadName.Clear();
        m_PlayerCrest.Clear();
        m_CharacterPortrait.Clear();
        m_Level.Clear();
        m_Kill.Clear();
        m_Mark.Clear();
        m_Death.Clear();
        m_Score.Clear();
        m_Replaying.Clear();
        m_Revenge.Clear();
        m_Alive.Clear();
        m_PlayerId.Clear();
    }
}
