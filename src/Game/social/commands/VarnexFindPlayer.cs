using Engine;
using Fennick.Backend;
using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>Finds a player by his friendly id or his player id and answers with his summary, or none when nobody has it.</summary>
public abstract class VarnexFindPlayer : VarnexBase
{
    public static bool s_WaitResponse;

    private static readonly SocialFrame s_Frame = new(nameof(VarnexFindPlayer), "findplayer", true, s_WaitResponse);

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public long? frid;
        public string? pid;
    }

    /// <summary>By friendly id; <paramref name="onFail"/> may be none.</summary>
    public static void Send(long friendlyId, Action<TinyPlayer?>? onSuccess, Action? onFail)
    {
        try
        {
            SendFind(new RequestData { frid = friendlyId }, onSuccess, onFail);
        }
        catch (Exception e)
        {
            Log.Write(LogLevel.Error, Varnex.BackendLog.Channel, "Send VarnexFindPlayer crash : " + e.Message);
        }
    }

    /// <summary>By player id; <paramref name="onFail"/> may be none.</summary>
    public static void Send(string? playerId, Action<TinyPlayer?>? responseCallback, Action? onFail)
        => SendFind(new RequestData { pid = playerId }, responseCallback, onFail);

    private static void SendFind(RequestData request, Action<TinyPlayer?>? onSuccess, Action? onFail)
        => SendSocial(s_Frame, request, null,
            answer => (ReadTrack(answer), answer.GetCCRData<TinyPlayer>(-1)),
            (records, sender) =>
            {
                SocialSuccess(s_Frame, records.Item1, null, sender);
                // Nobody found answers an empty record.
                onSuccess?.Invoke(records.Item2?.pid == null ? null : records.Item2);
            },
            onFail);
}
