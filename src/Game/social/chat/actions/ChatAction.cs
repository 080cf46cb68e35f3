using Engine;
using SOEvents;

namespace Fennick.Chats;

/// <summary>One chat action, run every time its trigger channel raises with a player id or a room id.</summary>
public abstract class ChatAction : SceneComponent
{
    public StringEvent? m_ReceiverId;

    [NonSerialized] private Action? m_OnReceiver;

    protected string? receiver => m_ReceiverId?.value;

    protected override void Awake() => m_ReceiverId?.Register(m_OnReceiver ??= Response);

    protected override void OnDestroy()
    {
        if (m_OnReceiver is not null)
            m_ReceiverId?.Unregister(m_OnReceiver);
    }

    public abstract void Response();
}
