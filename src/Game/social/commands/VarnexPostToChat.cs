/*
 * Builds one request shape for player messages and for the invite, leave, accept and decline
 * posts, and sends it under a single command. The Send helpers differ in whether they fill the
 * room or the player id and in the post type. They all end in the public Send, which runs
 * SocialSuccess and then the caller's callback.
 */
using Fennick.Backend;
using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>Posts into a room, or to a player with whom no room exists yet; also the system posts of private rooms.</summary>
public abstract class VarnexPostToChat : VarnexBase
{
    public static bool s_WaitResponse;

    /// <summary>
    /// The wait flag is copied once, when the static fields are initialised; setting s_WaitResponse
    /// later does not change this frame.
    /// </summary>
    private static readonly SocialFrame s_Frame = new(nameof(VarnexPostToChat), "posttochat", true, s_WaitResponse);

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class ChatRequestData
    {
        public string? pid;
        public string? rid;
        public string? msg;
        public string? rpl;
        public EChatPostType type;

        /// <summary>
        /// Fields set after this constructor bypass NullIfEmpty, so an empty string given that way
        /// is not turned into null.
        /// </summary>
        public ChatRequestData()
        {
        }

        /// <summary>Empty texts are not sent; the type always is.</summary>
        public ChatRequestData(string? pid, string? rid, string? msg, string? rpl, EChatPostType type)
        {
            // Null is what the serializer leaves out. SendInvite, for example, passes an empty
            // message, which becomes null here, so the request carries pid, rpl and type but
            // neither msg nor rid.
            this.pid = NullIfEmpty(pid);
            this.rid = NullIfEmpty(rid);
            this.msg = NullIfEmpty(msg);
            this.rpl = NullIfEmpty(rpl);
            this.type = type;
        }

        private static string? NullIfEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
    }

    public class ChatResponseData
    {
        public int i;
        public string? rid;
    }

    public static void SendToRoom(string? roomId, string? message, string? replyNick, EChatPostType type, Action<ChatResponseData?>? responseCallback, Action? onFail = null)
        => Send(new ChatRequestData(null, roomId, message, replyNick, type), responseCallback, onFail);

    /// <summary>
    /// Takes no failure callback, so a caller is not told through this method when the post fails.
    /// </summary>
    public static void SendToNewPlayer(string? playerId, string? message, string? replyNick, EChatPostType type, Action<ChatResponseData?>? responseCallback)
        => Send(new ChatRequestData(playerId, null, message, replyNick, type), responseCallback);

    /// <summary>
    /// The inviter's name travels in the reply field, as the names in the other system posts do.
    /// </summary>
    public static void SendInvite(string? playerId, string? inviterName) => SendToNewPlayer(playerId, string.Empty, inviterName, EChatPostType.Invite, null);

    public static void SendLeave(string? roomId, string? leaverName) => SendToRoom(roomId, string.Empty, leaverName, EChatPostType.Leave, null);

    public static void SendAcceptInvite(string? roomId, string? accepterName) => SendToRoom(roomId, string.Empty, accepterName, EChatPostType.AcceptInvite, null);

    public static void SendDeclineInvite(string? roomId, string? declinerName) => SendToRoom(roomId, string.Empty, declinerName, EChatPostType.DeclineInvite, null);

    public static void Send(ChatRequestData requestData, Action<ChatResponseData?>? responseCallback, Action? onFail = null)
        => SendSocial(s_Frame, requestData, null,
            answer => answer.GetCCRData<ChatResponseData>(-1),
            (record, sender) =>
            {
                SocialSuccess(s_Frame, null, null, sender);
                responseCallback?.Invoke(record);
            },
            onFail);
}
