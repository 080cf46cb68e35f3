/*
 * Carries one request or invitation as observables, with the player id as a plain field that
 * SquadRequestsData.FindPlayer compares. When an entry arrives under a row id already listed, the
 * table copies it over the stored row through CopyTo. TableData.Clear detaches the listeners
 * through Unregister.
 */
using Fennick.Events;

namespace Fennick.Table.Squads;

/// <summary>One entry of the squad's mail: another player's join request or an invitation the squad sent.</summary>
[Serializable]
public class SquadRequestsRowData : RowData
{
    public StringEvent m_RowName { get; private set; }
    public IntEvent m_AcceptButtonState { get; private set; }
    public LongEvent m_TotalScore { get; private set; }
    public StringEvent m_Rank { get; private set; }
    public StringEvent m_Crest { get; private set; }
    public BaseEvent<Action?> m_AcceptEvent { get; private set; }
    public BaseEvent<Action?> m_DenyEvent { get; private set; }
    public string? m_Id;

    public SquadRequestsRowData(int id) : base(id)
    {
        m_RowName = new StringEvent();
        m_AcceptButtonState = new IntEvent();
        m_TotalScore = new LongEvent();
        m_Rank = new StringEvent();
        m_Crest = new StringEvent();
        m_AcceptEvent = new BaseEvent<Action?>();
        m_DenyEvent = new BaseEvent<Action?>();
    }

    /// <summary>
    /// Writes into the output's own observables, so its bound views stay attached. The two actions
    /// travel with m_Id, so the buttons and the id come from the same entry; row id, order and
    /// active flag stay the output's own.
    /// </summary>
    public void CopyTo(SquadRequestsRowData output)
    {
        output.m_RowName.value = m_RowName.value;
        output.m_AcceptButtonState.value = m_AcceptButtonState.value;
        output.m_AcceptEvent.value = m_AcceptEvent.value;
        output.m_DenyEvent.value = m_DenyEvent.value;
        output.m_Rank.value = m_Rank.value;
        output.m_Crest.value = m_Crest.value;
        output.m_TotalScore.value = m_TotalScore.value;
        output.m_Id = m_Id;
    }

    public override void Unregister()
    {
        base.Unregister();
        m_RowName.Clear();
        m_AcceptButtonState.Clear();
        m_TotalScore.Clear();
        m_Rank.Clear();
        m_Crest.Clear();
        m_AcceptEvent.Clear();
        m_DenyEvent.Clear();
    }
}
