using Engine;
using Engine.UI;
using Fennick.Table;
using Fennick.Table.Chats;

namespace Fennick.Carousel;

/// <summary>
/// The row view of a chat post: the message field the variable-height list measures, and the author's nick when the
/// row has a field for it. Player-written text is shown plain.
/// </summary>
public class ChatRow : Row<ChatRowData>, IMessageFieldRow
{
    public Text m_MessageField;
    public Text? m_NickField;

    [NonSerialized] private ChatRowData? m_Bound;
    [NonSerialized] private Action<string>? m_OnMessage;
    [NonSerialized] private Action<string>? m_OnNick;

    public Text? messageField => m_MessageField;

    public override void SetData(ChatRowData data)
    {
        base.SetData(data);
        Unbind();
        // Player-written text: markup in it is shown as typed.
        if (m_MessageField is not null)
            m_MessageField.supportRichText = false;
        if (m_NickField is not null)
            m_NickField.supportRichText = false;
        m_Bound = data;
        data.m_Message.RegisterListener(m_OnMessage ??= ShowMessage);
        data.m_Nick.RegisterListener(m_OnNick ??= ShowNick);
        ShowMessage(data.m_Message.value);
        ShowNick(data.m_Nick.value);
    }

    protected override void OnDestroy() => Unbind();

    private void Unbind()
    {
        if (m_Bound is null)
            return;
        m_Bound.m_Message.UnregisterListener(m_OnMessage!);
        m_Bound.m_Nick.UnregisterListener(m_OnNick!);
        m_Bound = null;
    }

    private void ShowMessage(string message)
    {
        if (m_MessageField is not null)
            m_MessageField.text = message ?? string.Empty;
    }

    private void ShowNick(string nick)
    {
        if (m_NickField is not null)
            m_NickField.text = nick ?? string.Empty;
    }
}
