using Fennick.Backend;
using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>The record of one room: its descriptor, the other player of a private room and the player's role.</summary>
public abstract class VarnexGetRooms : VarnexBase
{
    public static bool s_WaitResponse;

    private static readonly SocialFrame s_Frame = new(nameof(VarnexGetRooms), "getrooms", false, s_WaitResponse);

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public string? rid;
    }

    public class RoomData
    {
        public string? room;
        public string? receiver;
        public EChatMemberRoles role;
    }

    /// <summary>
    /// The answer table (room id -> record) reaches <paramref name="responseCallback"/> when it holds the asked room;
    /// a room the player is not in answers JSON null and calls nothing. A failure runs <paramref name="onFail"/> only.
    /// </summary>
    public static void Send(Action<Dictionary<string, RoomData>?>? responseCallback, string? roomId, bool force, Action? onFail = null)
        => SendSocial(s_Frame with { Force = force }, new RequestData { rid = roomId }, null,
            answer =>
            {
                var rooms = answer.GetCCRData<Dictionary<string, RoomData>>(-1);
                rooms?.Remove("achvs");
                return rooms;
            },
            (rooms, sender) =>
            {
                if (rooms == null)
                {
                    return;
                }
                SocialSuccess(s_Frame, null, null, sender);
                if (roomId != null && rooms.ContainsKey(roomId))
                {
                    responseCallback?.Invoke(rooms);
                }
            },
            onFail);
}
