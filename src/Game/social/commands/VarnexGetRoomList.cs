using Engine;
using Fennick.Backend;
using Varnex.Plugins.Chat.Commands;

namespace Fennick;

/// <summary>
/// Asks the chat plug-in for the ids of the player's rooms. The one typed command answers every send in sending
/// order, so each send's callback waits in a queue for its own answer.
/// </summary>
public abstract class VarnexGetRoomList : VarnexBase
{
    public static bool s_WaitResponse;

    private static RoomList? s_GetRoomListCommand;
    private static RequestData? m_RequestData;
    private static readonly Queue<Action<string[]?>?> s_PendingGetRoomList = new();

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
        RegisterHandlers<(bool Read, ResponseData? Answer)>(getRoomListCommand, nameof(VarnexGetRoomList), ReadAnswer, OnSuccess, OnFail);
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
        TrySend(nameof(VarnexGetRoomList), () =>
        {
            OnSendInternal(s_WaitResponse);
            s_PendingGetRoomList.Enqueue(responseCallback);
            if (!command.Send(request, true))
            {
                s_PendingGetRoomList.Dequeue();
                Log.Write(LogLevel.Error, Varnex.BackendLog.Channel, $"{nameof(VarnexGetRoomList)}::{nameof(Send)} the library refused the request");
            }
        });
    }

    private static (bool, ResponseData?) ReadAnswer(Varnex.Utils.ResponseData answer)
    {
        try
        {
            return (true, answer.GetCCRData<ResponseData>(-1));
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            LogException(nameof(VarnexGetRoomList), "OnSuccess", e);
            return (false, null);
        }
    }

    private static void OnSuccess((bool Read, ResponseData? Answer) received)
    {
        var callback = s_PendingGetRoomList.Count > 0 ? s_PendingGetRoomList.Dequeue() : null;
        if (!received.Read)
        {
            return;
        }
        OnSuccessInternal(null, null, s_WaitResponse);
        callback?.Invoke(received.Answer?.rooms);
    }

    private static void OnFail(Varnex.Context.Error error)
    {
        if (s_PendingGetRoomList.Count > 0)
        {
            s_PendingGetRoomList.Dequeue();
        }
        s_SocialFailSpy?.Invoke(nameof(VarnexGetRoomList), false, false);
        OnFailInternal(error, false, false, s_WaitResponse);
    }

    /// <summary>Back to the state before set-up; tests only.</summary>
    internal static void ResetRoomListForTests()
    {
        s_GetRoomListCommand = null;
        m_RequestData = null;
        s_PendingGetRoomList.Clear();
    }
}
