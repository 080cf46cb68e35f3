/*
 * Shows one found player and ties the invite button to the action in his row data. SetData points
 * the columns at the data's events, keeps the player id and binds the invite action, whose handler
 * makes the button pressable only while an action exists. OnDestroy releases the binding.
 */
using Engine.UI;
using Fennick.Events;

namespace Fennick.Table.Squads;

/// <summary>One found player: name, level, crest and score, and the invite button his row's action drives.</summary>
public class FindPlayerRow : Row<FindPlayerRowData>
{
    public StringCollumn? m_PlayerName;
    public SpriteMetaIndexCollumn? m_Rank;
    public IntCollumn? m_Level;
    public SpriteMetaIdCollumn? m_Crest;
    public LongColumn? m_Score;
    public ButtonColumn? m_InviteButton;
    public SOEvents.StringEvent? GetPlayerId;
    public string? m_PlayerId;

    [NonSerialized]
    private ActionButtonBinding? m_Invite;

    public override void SetData(FindPlayerRowData data)
    {
        base.SetData(data);
        if (m_PlayerName != null)
            m_PlayerName.valueEvent = data.rowName;
        // The same level event feeds this column and the next, so both follow one value.
        if (m_Rank != null)
            m_Rank.valueEvent = data.lvl;
        if (m_Level != null)
            m_Level.valueEvent = data.lvl;
        if (m_Crest != null)
            m_Crest.idEvent = data.crest;
        if (m_Score != null)
            m_Score.valueEvent = data.score;
        m_PlayerId = data.id;
        if (m_InviteButton != null)
            SetInviteButton(data.inviteEvent);
    }

    /// <summary>
    /// One binding is created on first use and reused for later data.
    /// </summary>
    public void SetInviteButton(BaseEvent<Action?> inviteEvent) => (m_Invite ??= new(OnInviteButtonChanged)).Bind(inviteEvent, m_InviteButton);

    public void OnInviteButtonChanged(Action? pressAction)
    {
        if (m_InviteButton != null && m_InviteButton.GetComponent<Button>() is { } button)
            button.interactable = pressAction != null;
    }

    public void RequestPlayerProfile()
    {
        // Without a player id nothing is published, and the channel keeps its value.
        if (GetPlayerId != null && !string.IsNullOrEmpty(m_PlayerId))
            GetPlayerId.value = m_PlayerId;
    }

    protected override void OnDestroy() => m_Invite?.Release();
}
