using Fennick.Backend;
using Fennick.Configs.Chats;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>
/// Pages of a room's posts. An index below 0 counts from the newest post (-1 the newest), both bounds included;
/// the answer is read into a received room on the backend thread, rows and bodies included.
/// </summary>
public abstract class VarnexGetRoomPosts : VarnexBase
{
    public static bool s_WaitResponse;

    private static readonly SocialFrame s_Frame = new(nameof(VarnexGetRoomPosts), "getroomposts", false, s_WaitResponse);

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class PostsRequest
    {
        public string? rid;
        public long start;
        public long end;
        public long? lim;

        public PostsRequest()
        {
        }

        /// <summary>A negative limit means none, and "lim" is not sent.</summary>
        public PostsRequest(string? rid, long start, long end, long lim)
        {
            this.rid = rid;
            this.start = start;
            this.end = end;
            if (lim >= 0)
            {
                this.lim = lim;
            }
        }
    }

    /// <summary>The newest <paramref name="messageCount"/> posts (one more, as the bounds are both included), into the room's history.</summary>
    public static void FetchLatestPosts(ChatRoom room, int messageCount, long limit, bool force, Action? onFail = null)
    {
        ArgumentNullException.ThrowIfNull(room);
        Send(LatestPostsRequest(room, messageCount, limit), room.InsertLatestPostHistory, force, onFail);
    }

    /// <summary>The request of <see cref="FetchLatestPosts"/>, from the room's length and the entries left.</summary>
    public static PostsRequest LatestPostsRequest(ChatRoom room, int messageCount, long limit)
    {
        long length = room.roomLength;
        long end, start;
        if (length >= 1)
        {
            end = room.entriesLeft - length - 1;
            start = end - messageCount;
        }
        else
        {
            end = -1;
            start = -messageCount;
        }
        return new PostsRequest(room.id, start, end, limit);
    }

    public static void FetchIndexedPosts(ChatRoom room, long start, long end, long limit, Action? onFail = null)
    {
        ArgumentNullException.ThrowIfNull(room);
        Send(new PostsRequest(room.id, start, end, limit), room.InsertLatestPostHistory, true, onFail);
    }

    public static void FetchLastPost(string? roomId, Action<ChatRoom?>? callback, bool force, Action? onFail = null)
        => Send(new PostsRequest(roomId, -1, -1, -1), callback, force, onFail);

    /// <summary>A failure runs <paramref name="onFail"/> only, so a batch can ask for this request's room again.</summary>
    public static void Send(PostsRequest request, Action<ChatRoom?>? responseCallback, bool force, Action? onFail = null)
        => SendSocial(s_Frame with { Force = force }, request, null,
            answer => answer.GetCCRData<ChatRoom>(-1),
            (room, sender) =>
            {
                SocialSuccess(s_Frame, null, null, sender);
                responseCallback?.Invoke(room);
            },
            onFail);
}
