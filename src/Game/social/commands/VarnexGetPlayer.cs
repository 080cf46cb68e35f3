using Engine;
using Fennick.Backend;
using Fennick.VarnexData;
using Varnex.Commands;
using Varnex.Context;

namespace Fennick;

/// <summary>Fetches other players' documents through the library's get-friends command.</summary>
public abstract class VarnexGetPlayer : VarnexBase
{
    public static bool s_WaitResponse = true;

    private static GetFriends? s_GetFriendsCommand;
    private static readonly TypedSocialQueue<Dictionary<string, PlayerDocument>> s_Callbacks = new(nameof(VarnexGetPlayer), static () => s_WaitResponse);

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
        s_Callbacks.Register(getFriendsCommand, static answer =>
        {
            var players = answer.GetCCRData<Dictionary<string, PlayerDocument>>(-1);
            players?.Remove("achvs");
            return (answer.GetCCRData<TrackData>(-1), players);
        });
    }

    /// <summary>The document of <paramref name="playerId"/>, as a table player id -> document.</summary>
    public static void Send(string? playerId, Action<Dictionary<string, PlayerDocument>?>? responseCallback, Action? onFail = null)
    {
        var command = s_GetFriendsCommand;
        if (command == null)
        {
            // Refused rather than raising a waiting flag that no answer would ever clear.
            Log.Write(LogLevel.Error, Varnex.BackendLog.Channel,
                $"{nameof(VarnexGetPlayer)}::{nameof(Send)} the get-friends command is not set up; the request is not sent");
            onFail?.Invoke();
            return;
        }
        s_Callbacks.Send(responseCallback, () => command.SendWith(Settings.Identifier.Player, [playerId ?? string.Empty], true), onFail);
    }

    /// <summary>Back to the state before set-up; tests only.</summary>
    internal static void ResetGetPlayerForTests()
    {
        s_GetFriendsCommand = null;
        s_Callbacks.Clear();
    }
}
