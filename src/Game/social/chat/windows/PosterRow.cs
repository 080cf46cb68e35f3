using Engine.UI;

namespace Fennick.Table.Chats;

/// <summary>
/// What the post row and the receiver row share: the poster's nick, level and crest, and a new-message flag that
/// follows the bound row's unread count. Rebinding moves the listeners to the new row; nicks are drawn plain.
/// </summary>
public abstract class PosterRow : Row<ChatRowData>
{
    public StringCollumn? m_Nick;
    public SpriteColumn? m_Level;
    public SpriteMetaIdCollumn? m_Avatar;

    [NonSerialized] public readonly Fennick.Events.BoolEvent m_NewMessageIconActive = new();

    [NonSerialized] private ChatRowData? m_Bound;
    [NonSerialized] private bool m_Created;
    [NonSerialized] private Action<int>? m_OnUnread;

    protected ChatRowData? bound => m_Bound;

    protected Action<int> onUnread => m_OnUnread ??= OnUnreadCount;

    protected sealed override void Awake() => Create();

    protected override void OnDestroy() => Unbind();

    // The list may bind a row before the row's object has woken.
    private void Create()
    {
        if (m_Created)
            return;
        m_Created = true;
        PlainText(m_Nick?.m_Display ?? m_Nick?.GetComponent<Text>());
        OnCreate();
    }

    protected virtual void OnCreate()
    {
    }

    public override void SetData(ChatRowData data)
    {
        Create();
        Unbind();
        base.SetData(data);
        m_Bound = data;
        BindColumns(data);
        data.m_UnreadMessageCount.RegisterListener(onUnread);
        OnUnreadCount(data.m_UnreadMessageCount.value);
        if (m_Avatar is not null)
            m_Avatar.idEvent = data.m_CrestId;
        if (m_Level is not null)
            m_Level.valueEvent = data.m_Level;
        if (m_Nick is not null)
            m_Nick.valueEvent = data.m_Nick;
        AfterBind(data);
    }

    /// <summary>Before the shared columns: the row's own bindings that the unread state may depend on.</summary>
    protected virtual void BindColumns(ChatRowData data)
    {
    }

    protected virtual void AfterBind(ChatRowData data)
    {
    }

    /// <summary>Drops the listeners on the previously bound row.</summary>
    protected virtual void Unbind(ChatRowData previous) => previous.m_UnreadMessageCount.UnregisterListener(onUnread);

    private void Unbind()
    {
        if (m_Bound is null)
            return;
        Unbind(m_Bound);
        m_Bound = null;
    }

    private void OnUnreadCount(int count) => m_NewMessageIconActive.SetUniqueValue(count > 0);

    protected static void PlainText(Text? text)
    {
        if (text is not null)
            text.supportRichText = false;
    }
}
