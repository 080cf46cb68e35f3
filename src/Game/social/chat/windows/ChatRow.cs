using Engine;
using Engine.UI;
using Fennick.Carousel;
using SOEvents;

namespace Fennick.Table.Chats;

/// <summary>
/// The row view of one chat post: author, reply marker, time, level and crest, the message (or the post type's phrase
/// when it has no text), own posts aligned and coloured apart, and a new-message icon that clears the row's unread
/// count once it has faded. Player-written text is drawn plain.
/// </summary>
public class ChatRow : Row<ChatRowData>, IMessageFieldRow
{
    public Text m_MessageField;

    public StringCollumn? m_Nick;
    public StringCollumn? m_Reply;
    public TimestampColumn? m_Timestamp;
    public SpriteColumn? m_Level;
    public SpriteMetaIdCollumn? m_Avatar;
    public StringWithDefaultPhraseColumn? m_MessageWithPhrase;
    public TextAlignmentColumn? m_MessageTextAligment;
    public LayoutAlignmentColumn? m_MessageLayoutAligment;
    public BoolBackgroundColumn? m_ActiveBackground;
    public GOEnableColumn[] m_SwitchableObjects = System.Array.Empty<GOEnableColumn>();
    public AlphaColumn? m_NewMessageIcon;
    public BoolBackgroundColumn? m_ActiveMoreInfoPopup;

    public StringEvent? m_ActivePlayerId;
    public StringEvent? m_OpenedMoreInfoPopupId;
    public StringEvent? m_OpenedMoreInfoPopupName;
    public StringEvent? m_OpenPlayerProfileId;

    [NonSerialized] public readonly Fennick.Events.BoolEvent m_NewMessageIconActive = new();
    [NonSerialized] public readonly Fennick.Events.BoolEvent m_HasOpenedMoreInfoPopup = new();

    [NonSerialized] private ChatRowData? m_Bound;
    [NonSerialized] private bool m_Created;
    [NonSerialized] private Action<int>? m_OnUnread;
    [NonSerialized] private Action<bool>? m_OnIconFlag;
    [NonSerialized] private Action<string>? m_OnMessage;
    [NonSerialized] private Action? m_OnMoreInfoOpened;

    public Text? messageField => m_MessageField;

    protected override void Awake() => Create();

    // The list may bind a row before the row's object has woken.
    private void Create()
    {
        if (m_Created)
            return;
        m_Created = true;
        m_NewMessageIconActive.RegisterListener(m_OnIconFlag ??= OnIconFlag);
        if (m_NewMessageIcon is not null)
            m_NewMessageIcon.valueEvent = m_NewMessageIconActive;
        if (m_ActiveMoreInfoPopup is not null)
            m_ActiveMoreInfoPopup.valueEvent = m_HasOpenedMoreInfoPopup;
        // Other players' nicks, messages and reply markers: markup in them is shown as typed.
        PlainText(m_MessageField);
        PlainText(m_Nick?.m_Display ?? m_Nick?.GetComponent<Text>());
        PlainText(m_Reply?.m_Display ?? m_Reply?.GetComponent<Text>());
        PlainText(m_MessageWithPhrase?.m_Display ?? m_MessageWithPhrase?.GetComponent<Text>());
    }

    protected override void OnDestroy()
    {
        if (m_OnIconFlag is not null)
            m_NewMessageIconActive.UnregisterListener(m_OnIconFlag);
        Unbind();
    }

    protected override void OnEnable()
    {
        m_OpenedMoreInfoPopupId?.Register(m_OnMoreInfoOpened ??= OnMoreInfoOpened);
        OnMoreInfoOpened();
    }

    protected override void OnDisable()
    {
        if (m_OnMoreInfoOpened is not null)
            m_OpenedMoreInfoPopupId?.Unregister(m_OnMoreInfoOpened);
    }

    public override void SetData(ChatRowData data)
    {
        Create();
        Unbind();
        base.SetData(data);
        m_Bound = data;
        if (m_ActivePlayerId is not null)
        {
            data.m_Active.value = string.Equals(data.m_PlayerId.value, m_ActivePlayerId.value, StringComparison.Ordinal);
            if (m_MessageTextAligment is not null)
                m_MessageTextAligment.valueEvent = data.m_Active;
            if (m_MessageLayoutAligment is not null)
                m_MessageLayoutAligment.valueEvent = data.m_Active;
            if (m_ActiveBackground is not null)
                m_ActiveBackground.valueEvent = data.m_Active;
            foreach (var switchable in m_SwitchableObjects)
                switchable.valueEvent = data.m_Active;
        }
        data.m_UnreadMessageCount.RegisterListener(m_OnUnread ??= OnUnreadCount);
        OnUnreadCount(data.m_UnreadMessageCount.value);
        if (m_Avatar is not null)
            m_Avatar.idEvent = data.m_CrestId;
        if (m_Level is not null)
            m_Level.valueEvent = data.m_Level;
        if (m_Nick is not null)
            m_Nick.valueEvent = data.m_Nick;
        if (m_Reply is not null)
            m_Reply.valueEvent = data.m_ReplyNick;
        if (m_Timestamp is not null)
            m_Timestamp.valueEvent = data.m_Timestamp;
        if (m_MessageWithPhrase is not null)
        {
            m_MessageWithPhrase.SetEvents(data.m_Message, data.m_Type);
        }
        else
        {
            data.m_Message.RegisterListener(m_OnMessage ??= ShowMessage);
            ShowMessage(data.m_Message.value);
        }
    }

    public void OpenMoreInfoPopup()
    {
        if (m_Bound is null)
            return;
        if (m_OpenedMoreInfoPopupId is not null)
            m_OpenedMoreInfoPopupId.value = m_Bound.m_PlayerId.value;
        if (m_OpenedMoreInfoPopupName is not null)
            m_OpenedMoreInfoPopupName.value = m_Bound.m_Nick.value;
        m_HasOpenedMoreInfoPopup.value = true;
    }

    public void OpenOtherPlayerProfile()
    {
        if (m_Bound is not null && m_OpenPlayerProfileId is not null)
            m_OpenPlayerProfileId.value = m_Bound.m_PlayerId.value;
    }

    public Text? GetMessageField() => m_MessageField;

    private void Unbind()
    {
        if (m_Bound is null)
            return;
        if (m_OnUnread is not null)
            m_Bound.m_UnreadMessageCount.UnregisterListener(m_OnUnread);
        if (m_OnMessage is not null)
            m_Bound.m_Message.UnregisterListener(m_OnMessage);
        m_Bound = null;
    }

    private void OnUnreadCount(int count) => m_NewMessageIconActive.SetUniqueValue(count > 0);

    // The icon has faded: the post counts as seen.
    private void OnIconFlag(bool raised)
    {
        if (raised || m_Bound is not { } row || row.m_UnreadMessageCount.value == 0)
            return;
        row.m_UnreadMessageCount.UnregisterListener(m_OnUnread!);
        row.m_UnreadMessageCount.value = 0;
        row.m_UnreadMessageCount.RegisterListener(m_OnUnread!);
    }

    // Another player's popup takes the highlight from this row; a lowered flag stays lowered.
    private void OnMoreInfoOpened()
    {
        if (m_Bound is null || !m_HasOpenedMoreInfoPopup.value || m_OpenedMoreInfoPopupId is null)
            return;
        m_HasOpenedMoreInfoPopup.value = string.Equals(m_OpenedMoreInfoPopupId.value, m_Bound.m_PlayerId.value, StringComparison.Ordinal);
    }

    private void ShowMessage(string message)
    {
        if (m_MessageField is not null)
            m_MessageField.text = message ?? string.Empty;
    }

    private static void PlainText(Text? text)
    {
        if (text is not null)
            text.supportRichText = false;
    }
}
