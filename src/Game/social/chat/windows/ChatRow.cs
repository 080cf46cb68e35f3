using Engine.UI;
using Fennick.Carousel;
using SOEvents;

namespace Fennick.Table.Chats;

/// <summary>
/// The row view of one chat post: author, reply marker, time, level and crest, the message (or the post type's phrase
/// when it has no text), own posts aligned and coloured apart, and a new-message icon that clears the row's unread
/// count once it has faded. Player-written text is drawn plain.
/// </summary>
public class ChatRow : PosterRow, IMessageFieldRow
{
    public Text m_MessageField;

    public StringCollumn? m_Reply;
    public TimestampColumn? m_Timestamp;
    public StringWithDefaultPhraseColumn? m_MessageWithPhrase;
    public TextAlignmentColumn? m_MessageTextAligment;
    public LayoutAlignmentColumn? m_MessageLayoutAligment;
    public BoolBackgroundColumn? m_ActiveBackground;
    public GOEnableColumn[] m_SwitchableObjects = System.Array.Empty<GOEnableColumn>();
    public AlphaColumn? m_NewMessageIcon;
    public BoolBackgroundColumn? m_ActiveMoreInfoPopup;
    public GOEnableColumn? m_FailedMark;

    public StringEvent? m_ActivePlayerId;
    public StringEvent? m_OpenedMoreInfoPopupId;
    public StringEvent? m_OpenedMoreInfoPopupName;
    public StringEvent? m_OpenPlayerProfileId;

    [NonSerialized] public readonly Fennick.Events.BoolEvent m_HasOpenedMoreInfoPopup = new();

    [NonSerialized] private Action<bool>? m_OnIconFlag;
    [NonSerialized] private Action<string>? m_OnMessage;
    [NonSerialized] private Action? m_OnMoreInfoOpened;

    public Text? messageField => m_MessageField;

    protected override void OnCreate()
    {
        m_NewMessageIconActive.RegisterListener(m_OnIconFlag ??= OnIconFlag);
        if (m_NewMessageIcon is not null)
            m_NewMessageIcon.valueEvent = m_NewMessageIconActive;
        if (m_ActiveMoreInfoPopup is not null)
            m_ActiveMoreInfoPopup.valueEvent = m_HasOpenedMoreInfoPopup;
        // Other players' messages and reply markers: markup in them is shown as typed.
        PlainText(m_MessageField);
        PlainText(m_Reply?.m_Display ?? m_Reply?.GetComponent<Text>());
        PlainText(m_MessageWithPhrase?.m_Display ?? m_MessageWithPhrase?.GetComponent<Text>());
    }

    protected override void OnDestroy()
    {
        if (m_OnIconFlag is not null)
            m_NewMessageIconActive.UnregisterListener(m_OnIconFlag);
        base.OnDestroy();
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

    // Own posts are aligned and coloured apart.
    protected override void BindColumns(ChatRowData data)
    {
        if (m_ActivePlayerId is null)
            return;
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

    protected override void AfterBind(ChatRowData data)
    {
        if (m_Reply is not null)
            m_Reply.valueEvent = data.m_ReplyNick;
        if (m_Timestamp is not null)
            m_Timestamp.valueEvent = data.m_Timestamp;
        if (m_FailedMark is not null)
            m_FailedMark.valueEvent = data.m_Failed;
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

    protected override void Unbind(ChatRowData previous)
    {
        base.Unbind(previous);
        if (m_OnMessage is not null)
            previous.m_Message.UnregisterListener(m_OnMessage);
    }

    public void OpenMoreInfoPopup()
    {
        if (bound is not { } row)
            return;
        if (m_OpenedMoreInfoPopupId is not null)
            m_OpenedMoreInfoPopupId.value = row.m_PlayerId.value;
        if (m_OpenedMoreInfoPopupName is not null)
            m_OpenedMoreInfoPopupName.value = row.m_Nick.value;
        m_HasOpenedMoreInfoPopup.value = true;
    }

    public void OpenOtherPlayerProfile()
    {
        if (bound is { } row && m_OpenPlayerProfileId is not null)
            m_OpenPlayerProfileId.value = row.m_PlayerId.value;
    }

    public Text? GetMessageField() => m_MessageField;

    // The icon has faded: the post counts as seen.
    private void OnIconFlag(bool raised)
    {
        if (raised || bound is not { } row || row.m_UnreadMessageCount.value == 0)
            return;
        row.m_UnreadMessageCount.UnregisterListener(onUnread);
        row.m_UnreadMessageCount.value = 0;
        row.m_UnreadMessageCount.RegisterListener(onUnread);
    }

    // Another player's popup takes the highlight from this row; a lowered flag stays lowered.
    private void OnMoreInfoOpened()
    {
        if (bound is not { } row || !m_HasOpenedMoreInfoPopup.value || m_OpenedMoreInfoPopupId is null)
            return;
        m_HasOpenedMoreInfoPopup.value = string.Equals(m_OpenedMoreInfoPopupId.value, row.m_PlayerId.value, StringComparison.Ordinal);
    }

    private void ShowMessage(string message)
    {
        if (m_MessageField is not null)
            m_MessageField.text = message ?? string.Empty;
    }
}
