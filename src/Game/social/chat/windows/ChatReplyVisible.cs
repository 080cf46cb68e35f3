using Engine;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Shows the reply marker while there is a reply; clearing the message clears the reply.</summary>
public class ChatReplyVisible : SceneComponent
{
    public StringEvent? m_ChatMessage;
    public StringEvent? m_Reply;

    [NonSerialized] private Action? m_OnReply;
    [NonSerialized] private Action? m_OnMessage;

    protected override void Awake()
    {
        m_Reply?.Register(m_OnReply ??= ApplyReply);
        m_ChatMessage?.Register(m_OnMessage ??= OnMessage);
        ApplyReply();
    }

    protected override void OnDestroy()
    {
        if (m_OnReply is not null)
            m_Reply?.Unregister(m_OnReply);
        if (m_OnMessage is not null)
            m_ChatMessage?.Unregister(m_OnMessage);
    }

    private void ApplyReply() => sceneObject.SetActive(!string.IsNullOrEmpty(m_Reply?.value));

    private void OnMessage()
    {
        if (string.IsNullOrEmpty(m_ChatMessage?.value) && m_Reply is not null)
            m_Reply.value = string.Empty;
    }
}
