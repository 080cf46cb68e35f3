using Engine;
using SOEvents;

namespace Fennick.Table.Chats;

/// <summary>
/// One private room in the receiver list: the other player's nick, level and crest, the room's unread count, and the
/// selection. A tap selects the room; a tap on the selected room opens the other player's profile.
/// </summary>
public class ReceiverRow : Row<ChatRowData>
{
    public StringCollumn? m_Nick;
    public SpriteColumn? m_Level;
    public SpriteMetaIdCollumn? m_Avatar;
    public IntCollumn? m_UnreadMessageCount;
    public GOEnableColumn? m_UnreadMessageCountIcon;

    public StringEvent? m_SelectedId;
    public StringEvent? m_GetPlayerProfile;

    [NonSerialized] public readonly Fennick.Events.BoolEvent m_NewMessageIconActive = new();

    [NonSerialized] private SelectColumn? m_SelectColumn;
    [NonSerialized] private bool m_Created;
    [NonSerialized] private Action<int>? m_OnUnread;
    [NonSerialized] private Action? m_OnSelected;

    protected override void Awake() => Create();

    private void Create()
    {
        if (m_Created)
            return;
        m_Created = true;
        m_SelectColumn = m_Background as SelectColumn;
        if (m_UnreadMessageCountIcon is not null)
            m_UnreadMessageCountIcon.valueEvent = m_NewMessageIconActive;
        if ((m_Nick?.m_Display ?? m_Nick?.GetComponent<Engine.UI.Text>()) is { } nick)
            nick.supportRichText = false;
    }

    protected override void OnDestroy() => Unbind();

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

    public override void SetData(ChatRowData data)
    {
        Create();
        Unbind();
        base.SetData(data);
        if (m_Nick is not null)
            m_Nick.valueEvent = data.m_Nick;
        if (m_Avatar is not null)
            m_Avatar.idEvent = data.m_CrestId;
        if (m_Level is not null)
            m_Level.valueEvent = data.m_Level;
        if (m_UnreadMessageCount is not null)
            m_UnreadMessageCount.valueEvent = data.m_UnreadMessageCount;
        data.m_UnreadMessageCount.RegisterListener(m_OnUnread ??= OnUnreadCount);
        OnUnreadCount(data.m_UnreadMessageCount.value);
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

    private void Unbind()
    {
        if (m_Data is not null && m_OnUnread is not null)
            m_Data.m_UnreadMessageCount.UnregisterListener(m_OnUnread);
    }

    private void OnUnreadCount(int count) => m_NewMessageIconActive.SetUniqueValue(count > 0);
}
