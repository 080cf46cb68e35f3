using Fennick.Backend;
using Fennick.Configs.Chats;

namespace Fennick;

/// <summary>The length record of one room, read into a received room on the backend thread.</summary>
public abstract class VarnexGetRoomLength : VarnexBase
{
    public static bool s_WaitResponse;

    private static readonly SocialFrame s_Frame = new(nameof(VarnexGetRoomLength), "getroomlength", false, s_WaitResponse);

    public class RequestData
    {
        public string? rid;
    }

    /// <summary>A failure runs <paramref name="onFail"/> only, so a batch can ask for this room again.</summary>
    public static void Send(string? roomId, Action<ChatRoom?>? responseCallback, bool force, Action? onFail = null)
        => SendSocial(s_Frame with { Force = force }, new RequestData { rid = roomId }, null,
            answer => answer.GetCCRData<ChatRoom>(-1),
            (room, sender) =>
            {
                SocialSuccess(s_Frame, null, null, sender);
                responseCallback?.Invoke(room);
            },
            onFail);
}
