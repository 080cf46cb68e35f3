using Fennick.Backend;
using Fennick.VarnexData;
using Newtonsoft.Json;
using SOEvents;

namespace Fennick;

/// <summary>
/// Fetches a squad's record on two channels: the plain one, and the refresh that a screen sends now and then and
/// that is refused while a plain fetch is outstanding.
/// </summary>
public abstract class VarnexGetSquad : VarnexBase
{
    public static readonly string S_CommandName = "getsquad";
    public static bool s_WaitResponse;
    public static bool s_WaitRefreshResponse;

    private static readonly SocialFrame s_Frame = new(nameof(VarnexGetSquad), S_CommandName, true, s_WaitResponse, Channel: "getsquad");
    private static readonly SocialFrame s_RefreshFrame = new(nameof(VarnexGetSquad), S_CommandName, true, s_WaitRefreshResponse,
        Channel: "getsquad.refresh");

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class GetSquadRequestData
    {
        public string? squadId;
    }

    /// <summary>True when no fetch of either channel is outstanding.</summary>
    public static bool CanRefresh() => Outstanding(s_Frame.Channel!) == 0 && Outstanding(s_RefreshFrame.Channel!) == 0;

    public static void Send(string? squadId, SquadResponseSOEvent? responseEvent, SOEvent? onFail, BoolEvent? requestFinished)
        => SendCommand(s_Frame, squadId, responseEvent, onFail, requestFinished);

    /// <summary>As <see cref="Send"/> on the refresh channel; nothing is sent while a plain fetch is outstanding.</summary>
    public static void SendRefresh(string? squadId, SquadResponseSOEvent? responseEvent, SOEvent? onFail, BoolEvent? requestFinished)
    {
        if (Outstanding(s_Frame.Channel!) > 0)
        {
            return;
        }
        SendCommand(s_RefreshFrame, squadId, responseEvent, onFail, requestFinished);
    }

    private static void SendCommand(SocialFrame frame, string? squadId, SquadResponseSOEvent? responseEvent, SOEvent? onFail, BoolEvent? requestFinished)
    {
        if (requestFinished != null)
        {
            requestFinished.value = true;
        }
        SendSocial(frame, new GetSquadRequestData { squadId = squadId }, null,
            answer => (ReadTrack(answer), answer.GetCCRData<SquadResponse>(-1)),
            (records, sender) =>
            {
                SocialSuccess(frame, records.Item1, null, sender);
                if (responseEvent != null)
                {
                    responseEvent.value = records.Item2!;
                }
                Finish(requestFinished);
            },
            () =>
            {
                onFail?.Raise();
                Finish(requestFinished);
            });
    }

    private static void Finish(BoolEvent? requestFinished)
    {
        if (requestFinished != null)
        {
            requestFinished.value = false;
        }
    }
}
