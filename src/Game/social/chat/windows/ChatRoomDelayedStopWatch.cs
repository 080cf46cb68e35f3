using Engine;
using Fennick.Configs.Chats;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Stops watching the room handed to it once it has waited <see cref="m_Delay"/> seconds without a new hand-over.</summary>
public class ChatRoomDelayedStopWatch : SceneComponent
{
    public float m_Delay = 60f;
    public ChatRoomEvent? m_RoomToStopWatch;

    [NonSerialized] private float m_Elapsed;
    [NonSerialized] private Action? m_OnRoom;

    protected override void OnEnable()
    {
        m_Elapsed = 0f;
        m_RoomToStopWatch?.Register(m_OnRoom ??= Restart);
    }

    protected override void OnDisable()
    {
        if (m_OnRoom is not null)
            m_RoomToStopWatch?.Unregister(m_OnRoom);
    }

    protected override void Update()
    {
        if (m_Elapsed >= m_Delay || m_RoomToStopWatch?.value is not { } room || !ChatRoom.ValidRoom(room))
            return;
        m_Elapsed += Time.deltaTime;
        if (m_Delay <= m_Elapsed)
        {
            room.StopWatchingRoom();
            m_RoomToStopWatch.Clear();
        }
    }

    private void Restart() => m_Elapsed = 0f;
}
