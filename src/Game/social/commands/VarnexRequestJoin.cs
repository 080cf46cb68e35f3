using Fennick.Backend;
using Fennick.VarnexData;
using Newtonsoft.Json;
using SOEvents;

namespace Fennick;

/// <summary>
/// Joins a squad or asks to join it (or withdraws that request), and invites a player or answers his request.
/// Both forms wait for the answer and roll back on failure.
/// </summary>
public abstract class VarnexRequestJoin : VarnexBase
{
    public static bool s_WaitResponse = true;

    private static readonly SocialFrame s_Frame = new(nameof(VarnexRequestJoin), "requestjoin", true, s_WaitResponse, false, true);

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public string? pid;
        public string? sqid;
        public bool del;
    }

    /// <summary>
    /// The player joins or asks to join <paramref name="squadId"/> (<paramref name="delete"/> false), or withdraws
    /// his request or declines the squad's invitation. An answer without a squad runs <paramref name="onFail"/>.
    /// </summary>
    public static void SendRequest(string? squadId, SquadResponseSOEvent? responseEvent, bool delete, Action? onFail)
        => SendSocial(s_Frame, new RequestData { sqid = squadId, del = delete },
            null,
            answer => (ReadTrack(answer), answer.GetCCRData<SquadResponse>(-1)),
            (records, sender) =>
            {
                SocialSuccess(s_Frame, records.Item1, null, sender);
                if (responseEvent == null)
                {
                    return;
                }
                if (records.Item2?._id != null)
                {
                    responseEvent.value = records.Item2;
                }
                else
                {
                    onFail?.Invoke();
                }
            },
            onFail);

    /// <summary>The squad invites <paramref name="playerId"/> or accepts his request, or withdraws or refuses it.</summary>
    public static void SendInvite(string? playerId, bool delete, Action? onSuccess)
        => SendSocial(s_Frame, new RequestData { pid = playerId, del = delete },
            null,
            ReadTrack,
            (track, sender) =>
            {
                SocialSuccess(s_Frame, track, null, sender);
                onSuccess?.Invoke();
            },
            null);
}
