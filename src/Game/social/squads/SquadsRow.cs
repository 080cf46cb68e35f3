/*
 * Shows one squad of the list and lets the row's data drive its two buttons. SetData points the
 * columns at the data's events, keeps the squad id, and binds the join and deny actions through
 * one ActionButtonBinding each. The handlers given to those bindings turn an action into a button
 * state, and OnDestroy releases both bindings.
 */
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
    /// <summary>
    /// A plain copy taken by SetData, unlike the columns, which hold events; OnRequestSquadDetails
    /// publishes it.
    /// </summary>
    public string? m_Id;

    [NonSerialized]
    private ActionButtonBinding? m_Join;
    [NonSerialized]
    private ActionButtonBinding? m_Deny;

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

    /// <summary>
    /// The binding is created on the first call and reused, so giving the row other data binds the
    /// same object again instead of adding a second one.
    /// </summary>
    public void SetJoinButton(BaseEvent<Action?> joinEvent) => (m_Join ??= new(OnJoinButtonChanged)).Bind(joinEvent, m_JoinButton);

    public void SetDenyButton(BaseEvent<Action?> denyEvent) => (m_Deny ??= new(OnDenyButtonChanged)).Bind(denyEvent, m_DenyButton);

    public void OnJoinButtonChanged(Action? pressAction)
    {
        // Without an action the join button stays visible but cannot be pressed, whereas the deny
        // button is hidden altogether.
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
        // Both are still null if the row never received data.
        m_Join?.Release();
        m_Deny?.Release();
    }
}
