using Engine;
using Fennick.Backend;
using Fennick.Utils;
using Fennick.VarnexData;
using Varnex.Commands;
using Varnex.Context;

namespace Fennick;

/// <summary>
/// Fetches other players' documents through the library's get-friends command. The one command object answers
/// every send, in sending order, so each send's callback waits in a queue for its own answer.
/// </summary>
public abstract class VarnexGetPlayer : VarnexBase
{
    public static bool s_WaitResponse = true;

    private static GetFriends? s_GetFriendsCommand;
    private static readonly Queue<Action<Dictionary<string, PlayerDocument>?>?> s_Callbacks = new();

    /// <summary>Sends not yet answered.</summary>
    public static int PendingCallbacks => s_Callbacks.Count;

    /// <summary>Takes the manager's get-friends command; called once at start-up.</summary>
    public static void Setup(GetFriends? getFriendsCommand)
    {
        if (getFriendsCommand == null || ReferenceEquals(getFriendsCommand, s_GetFriendsCommand))
        {
            return;
        }
        s_GetFriendsCommand = getFriendsCommand;
        s_Callbacks.Clear();
        RegisterHandlers<(bool Read, TrackData? Track, Dictionary<string, PlayerDocument>? Players)>(getFriendsCommand, nameof(VarnexGetPlayer),
            ReadAnswer, OnSuccess, OnFail);
    }

    /// <summary>The document of <paramref name="playerId"/>, as a table player id -> document.</summary>
    public static void Send(string? playerId, Action<Dictionary<string, PlayerDocument>?>? responseCallback)
    {
        var command = s_GetFriendsCommand;
        if (command == null)
        {
            // Refused rather than raising a waiting flag that no answer would ever clear.
            Log.Write(LogLevel.Error, Varnex.BackendLog.Channel,
                $"{nameof(VarnexGetPlayer)}::{nameof(Send)} the get-friends command is not set up; the request is not sent");
            return;
        }
        TrySend(nameof(VarnexGetPlayer), () =>
        {
            OnSendInternal(s_WaitResponse);
            s_Callbacks.Enqueue(responseCallback);
            if (!command.SendWith(Settings.Identifier.Player, [playerId ?? string.Empty], true))
            {
                // Nothing will answer it.
                s_Callbacks.Dequeue();
                Log.Write(LogLevel.Error, Varnex.BackendLog.Channel, $"{nameof(VarnexGetPlayer)}::{nameof(Send)} the library refused the request");
                if (s_WaitResponse && s_WaitingResponse != null)
                {
                    s_WaitingResponse.value = false;
                }
            }
        });
    }

    private static (bool, TrackData?, Dictionary<string, PlayerDocument>?) ReadAnswer(Varnex.Utils.ResponseData answer)
    {
        try
        {
            var players = answer.GetCCRData<Dictionary<string, PlayerDocument>>(-1);
            players?.Remove("achvs");
            return (true, answer.GetCCRData<TrackData>(-1), players);
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            LogException(nameof(VarnexGetPlayer), "OnSuccess", e);
            return (false, null, null);
        }
    }

    private static void OnSuccess((bool Read, TrackData? Track, Dictionary<string, PlayerDocument>? Players) received)
    {
        var callback = s_Callbacks.Count > 0 ? s_Callbacks.Dequeue() : null;
        if (!received.Read)
        {
            if (s_WaitResponse && s_WaitingResponse != null)
            {
                s_WaitingResponse.value = false;
            }
            return;
        }
        OnSuccessInternal(received.Track, null, s_WaitResponse);
        callback?.Invoke(received.Players);
    }

    private static void OnFail(Error error)
    {
        if (s_Callbacks.Count > 0)
        {
            s_Callbacks.Dequeue();
        }
        s_SocialFailSpy?.Invoke(nameof(VarnexGetPlayer), false, false);
        OnFailInternal(error, false, false, s_WaitResponse);
    }

    /// <summary>Back to the state before set-up; tests only.</summary>
    internal static void ResetGetPlayerForTests()
    {
        s_GetFriendsCommand = null;
        s_Callbacks.Clear();
    }
}
