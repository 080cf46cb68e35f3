using Engine.UI;
using Fennick.Events;
using Fennick.Table;
using Fennick.Table.Squads;

namespace Fennick.UI.Elements;

/// <summary>One squad of the list: crest, name, members, score, type, and the join and deny buttons the row's actions drive.</summary>
public class SquadsRow : Row<SquadsRowData>
{
    public SpriteMetaIdCollumn? m_SquadAvatar;
    public StringCollumn? m_SquadName;
    public StringCollumn? m_MemberCount;
    public PhraseIdCollumn? m_SquadType;
    public PhraseIdCollumn? m_JoinButtonTitle;
    public LongColumn? m_TotalScore;
    public ButtonColumn? m_JoinButton;
    public ButtonColumn? m_DenyButton;
    public SOEvents.StringEvent? m_RequestSquadId;
    public string? m_Id;

    [NonSerialized]
    private Action<Action?>? m_OnJoin;
    [NonSerialized]
    private Action<Action?>? m_OnDeny;
    [NonSerialized]
    private BaseEvent<Action?>? m_BoundJoin;
    [NonSerialized]
    private BaseEvent<Action?>? m_BoundDeny;

    public override void SetData(SquadsRowData data)
    {
        base.SetData(data);
        if (m_SquadAvatar != null)
            m_SquadAvatar.idEvent = data.avatarId;
        if (m_SquadName != null)
            m_SquadName.valueEvent = data.rowName;
        if (m_MemberCount != null)
            m_MemberCount.valueEvent = data.memberCountText;
        if (m_TotalScore != null)
            m_TotalScore.valueEvent = data.totalScore;
        if (m_SquadType != null)
            m_SquadType.valueEvent = data.type;
        if (m_JoinButtonTitle != null)
            m_JoinButtonTitle.valueEvent = data.joinButtonState;
        m_Id = data.id.value;
        SetJoinButton(data.joinEvent);
        SetDenyButton(data.denyEvent);
        if (GetComponent<Image>() is { } image)
            image.color = data.rowColor;
    }

    // A pooled row object moves from row to row: its listener leaves the previous row's action, never doubles on the new one.
    public void SetJoinButton(BaseEvent<Action?> joinEvent)
    {
        m_OnJoin ??= OnJoinButtonChanged;
        m_BoundJoin?.UnregisterListener(m_OnJoin);
        joinEvent.UnregisterListener(m_OnJoin);
        joinEvent.RegisterListener(m_OnJoin);
        m_BoundJoin = joinEvent;
        if (m_JoinButton != null)
            m_JoinButton.valueEvent = joinEvent;
        OnJoinButtonChanged(joinEvent.value);
    }

    public void SetDenyButton(BaseEvent<Action?> denyEvent)
    {
        m_OnDeny ??= OnDenyButtonChanged;
        m_BoundDeny?.UnregisterListener(m_OnDeny);
        denyEvent.UnregisterListener(m_OnDeny);
        denyEvent.RegisterListener(m_OnDeny);
        m_BoundDeny = denyEvent;
        if (m_DenyButton != null)
            m_DenyButton.valueEvent = denyEvent;
        OnDenyButtonChanged(denyEvent.value);
    }

    public void OnJoinButtonChanged(Action? pressAction)
    {
        if (m_JoinButton != null && m_JoinButton.GetComponent<Button>() is { } button)
            button.interactable = pressAction != null;
    }

    public void OnDenyButtonChanged(Action? pressAction)
    {
        if (m_DenyButton != null)
            m_DenyButton.sceneObject.SetActive(pressAction != null);
    }

    public void OnRequestSquadDetails()
    {
        if (m_RequestSquadId != null)
            m_RequestSquadId.value = m_Id!;
    }

    protected override void OnDestroy()
    {
        if (m_OnJoin != null)
            m_BoundJoin?.UnregisterListener(m_OnJoin);
        if (m_OnDeny != null)
            m_BoundDeny?.UnregisterListener(m_OnDeny);
    }
}
