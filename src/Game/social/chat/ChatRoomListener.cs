using Engine;
using Fennick.Configs.Chats;

namespace SOEvents.UI;

/// <summary>Hands the channel's current room to its response whenever the channel raises.</summary>
public class ChatRoomListener : BaseListener<ChatRoomEvent>
{
    [Serializable]
    public class ChatRoomUnityEvent : ResponseList<ChatRoom?>
    {
    }

    [SerializeField]
    protected ChatRoomUnityEvent m_Response = new();

    public override string TAG => "ChatRoomListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}
