using Engine;
using Fennick.Configs.Chats;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Removes muted players' posts from every room of a list, at creation and on request.</summary>
public class ChatRoomsMessageFilter : SceneComponent
{
    public StringContainer? m_MutedPlayers;
    public ChatRoomList? m_FilteredChats;
    public SOEvent? m_RequestFiltering;

    [NonSerialized] private Action? m_OnRequest;

    protected override void Awake()
    {
        m_RequestFiltering?.Register(m_OnRequest ??= Filter);
        Filter();
    }

    protected override void OnDestroy()
    {
        if (m_OnRequest is not null)
            m_RequestFiltering?.Unregister(m_OnRequest);
    }

    public void Filter()
    {
        if (m_FilteredChats is null || m_MutedPlayers?.data is not { Length: > 0 } muted)
            return;
        var set = new HashSet<string>(muted.Where(id => id is not null), StringComparer.Ordinal);
        foreach (var room in m_FilteredChats.m_Rooms)
            room.posts?.RemoveMutedMessages(set);
    }
}
