/*
 * Shows one mail entry by binding its columns to the events of the row data. The accept and deny
 * actions are event values too: SetData binds each to its button through an ActionButtonBinding
 * that is created on first use, kept for later data and released in OnDestroy. A null action means
 * the choice is not offered, which greys out accept but hides deny.
 */
using Engine.UI;
using Fennick.Events;

namespace Fennick.Table.Squads;

/// <summary>One entry of the squad's mail: name, level, crest and score, an accept (or withdraw) button and a deny button.</summary>
public class SquadRequestsRow : Row<SquadRequestsRowData>
{
    public StringCollumn? m_Nick;
    public PhraseIdCollumn? m_AcceptButtonTitle;
    public LongColumn? m_TotalScore;
    public ButtonColumn? m_AcceptButton;
    public ButtonColumn? m_DenyButton;
    public SOEvents.StringEvent? m_OtherPlayerId;
    public SpriteLoaderCollumn? m_Crest;
    public SpriteLoaderCollumn? m_RankIcon;
    public string? m_Id;

    [NonSerialized]
    private ActionButtonBinding? m_Accept;
    [NonSerialized]
    private ActionButtonBinding? m_Deny;

    public override void SetData(SquadRequestsRowData data)
    {
        base.SetData(data);
        if (m_Nick != null)
            m_Nick.valueEvent = data.m_RowName;
        if (m_AcceptButtonTitle != null)
            m_AcceptButtonTitle.valueEvent = data.m_AcceptButtonState;
        if (m_Crest != null)
            m_Crest.idEvent = data.m_Crest;
        // Copied as a plain string rather than bound, so ShowPlayerStats uses the id from the
        // latest SetData call.
        m_Id = data.m_Id;
        if (m_RankIcon != null)
            m_RankIcon.idEvent = data.m_Rank;
        if (m_TotalScore != null)
            m_TotalScore.valueEvent = data.m_TotalScore;
        SetAcceptButton(data.m_AcceptEvent);
        SetDenyButton(data.m_DenyEvent);
    }

    /// <summary>
    /// The binding is made once per row and rebound for new data, so a reused row does not gather
    /// one binding per entry.
    /// </summary>
    public void SetAcceptButton(BaseEvent<Action?> acceptEvent) => (m_Accept ??= new(OnAcceptButtonChanged)).Bind(acceptEvent, m_AcceptButton);

    public void SetDenyButton(BaseEvent<Action?> denyEvent) => (m_Deny ??= new(OnDenyButtonChanged)).Bind(denyEvent, m_DenyButton);

    public void OnAcceptButtonChanged(Action? pressAction)
    {
        if (m_AcceptButton != null && m_AcceptButton.GetComponent<Button>() is { } button)
            button.interactable = pressAction != null;
    }

    public void OnDenyButtonChanged(Action? pressAction)
    {
        // Withdrawing an invitation sits on the accept button, so such an entry is given no deny
        // action.
        if (m_DenyButton != null)
            m_DenyButton.sceneObject.SetActive(pressAction != null);
    }

    public void ShowPlayerStats()
    {
        if (!string.IsNullOrEmpty(m_Id) && m_OtherPlayerId != null)
            m_OtherPlayerId.value = m_Id;
    }

    protected override void OnDestroy()
    {
        m_Accept?.Release();
        m_Deny?.Release();
    }
}
