using Engine;
using Fennick.Backend;
using Varnex.Plugins.Chat.Commands;

namespace Fennick;

/// <summary>Asks the chat plug-in for the ids of the player's rooms through the manager's typed room-list command.</summary>
public abstract class VarnexGetRoomList : VarnexBase
{
    public static bool s_WaitResponse;

    private static RoomList? s_GetRoomListCommand;
    private static RequestData? m_RequestData;
    private static readonly TypedSocialQueue<string[]> s_PendingGetRoomList = new(nameof(VarnexGetRoomList), static () => s_WaitResponse);

    public class RequestData
    {
        public string? player;
    }

    public class ResponseData
    {
        public string[]? rooms;
    }

    /// <summary>Sends not yet answered.</summary>
    public static int PendingCallbacks => s_PendingGetRoomList.Count;

    /// <summary>Takes the manager's room-list command; called once at start-up.</summary>
    public static void Setup(RoomList? getRoomListCommand)
    {
        if (getRoomListCommand == null || ReferenceEquals(getRoomListCommand, s_GetRoomListCommand))
        {
            return;
        }
        s_GetRoomListCommand = getRoomListCommand;
        s_PendingGetRoomList.Clear();
        s_PendingGetRoomList.Register(getRoomListCommand, static answer => (null, answer.GetCCRData<ResponseData>(-1)?.rooms));
    }

    /// <summary>The request of every later send; called on each player document.</summary>
    public static void SetPlayerId(string? id) => m_RequestData = new RequestData { player = id };

    /// <summary>The ids of the player's rooms; before the first player id the payload is JSON null.</summary>
    public static void Send(Action<string[]?>? responseCallback)
    {
        var command = s_GetRoomListCommand;
        if (command == null)
        {
            Log.Write(LogLevel.Error, Varnex.BackendLog.Channel,
                $"{nameof(VarnexGetRoomList)}::{nameof(Send)} the room-list command is not set up; the request is not sent");
            return;
        }
        var request = m_RequestData;
        s_PendingGetRoomList.Send(responseCallback, () => command.Send(request, true));
    }

    /// <summary>Back to the state before set-up; tests only.</summary>
    internal static void ResetRoomListForTests()
    {
        s_GetRoomListCommand = null;
        m_RequestData = null;
        s_PendingGetRoomList.Clear();
    }
}
