using SOEvents;

namespace Fennick.Table.Chats;

/// <summary>
/// One private room in the receiver list: the other player's nick, level and crest, the room's unread count, and the
/// selection. A tap selects the room; a tap on the selected room opens the other player's profile.
/// </summary>
public class ReceiverRow : PosterRow
{
    public IntCollumn? m_UnreadMessageCount;
    public GOEnableColumn? m_UnreadMessageCountIcon;

    public StringEvent? m_SelectedId;
    public StringEvent? m_GetPlayerProfile;

    [NonSerialized] private SelectColumn? m_SelectColumn;
    [NonSerialized] private Action? m_OnSelected;

    protected override void OnCreate()
    {
        m_SelectColumn = m_Background as SelectColumn;
        if (m_UnreadMessageCountIcon is not null)
            m_UnreadMessageCountIcon.valueEvent = m_NewMessageIconActive;
    }

    protected override void OnEnable()
    {
        m_SelectedId?.Register(m_OnSelected ??= ApplySelection);
        ApplySelection();
    }

    protected override void OnDisable()
    {
        if (m_OnSelected is not null)
            m_SelectedId?.Unregister(m_OnSelected);
    }

    protected override void AfterBind(ChatRowData data)
    {
        if (m_UnreadMessageCount is not null)
            m_UnreadMessageCount.valueEvent = data.m_UnreadMessageCount;
        ApplySelection();
    }

    public void Select()
    {
        if (m_Data is null || m_SelectedId is null)
            return;
        if (!string.Equals(m_SelectedId.value, m_Data.m_PlayerId.value, StringComparison.Ordinal))
            m_SelectedId.value = m_Data.m_PlayerId.value;
        else if (m_GetPlayerProfile is not null)
            m_GetPlayerProfile.value = m_Data.m_ReceiverId.value;
    }

    public bool isSelected => m_Data is not null && m_SelectedId is not null && string.Equals(m_SelectedId.value, m_Data.m_PlayerId.value, StringComparison.Ordinal);

    private void ApplySelection()
    {
        if (m_Data is not null && m_SelectColumn is not null)
            m_SelectColumn.SetSelected(isSelected);
    }
}
