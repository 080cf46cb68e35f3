using Fennick.Backend;
using Fennick.VarnexData;

namespace Fennick;

/// <summary>Fetches the list of squads on two channels; a refresh is refused while a plain fetch is outstanding.</summary>
public abstract class VarnexGetSquadList : VarnexBase
{
    public static readonly string s_CommandName = "getsquadlist";
    public static bool s_WaitResponse = true;
    public static bool s_WaitRefreshResponse;

    private static readonly SocialFrame s_Frame = new(nameof(VarnexGetSquadList), s_CommandName, true, s_WaitResponse, Channel: "getsquadlist");
    private static readonly SocialFrame s_RefreshFrame = new(nameof(VarnexGetSquadList), s_CommandName, true, s_WaitRefreshResponse,
        Channel: "getsquadlist.refresh");

    public static void Send(Action<SquadListResponse?>? responseCallback) => SendCommand(s_Frame, responseCallback);

    public static void SendRefresh(Action<SquadListResponse?>? responseCallback)
    {
        if (Outstanding(s_Frame.Channel!) > 0)
        {
            return;
        }
        SendCommand(s_RefreshFrame, responseCallback);
    }

    private static void SendCommand(SocialFrame frame, Action<SquadListResponse?>? responseCallback)
        => SendSocial(frame, null, null,
            answer => (ReadTrack(answer), answer.GetCCRData<SquadListResponse>(-1)),
            (records, sender) =>
            {
                SocialSuccess(frame, records.Item1, null, sender);
                responseCallback?.Invoke(records.Item2);
            },
            null);
}
