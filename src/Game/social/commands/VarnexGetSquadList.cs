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

    /// <summary>False when nothing was sent; <paramref name="onFail"/> runs when the send fails or its answer cannot be read.</summary>
    public static bool Send(Action<SquadListResponse?>? responseCallback, Action? onFail = null) => SendCommand(s_Frame, responseCallback, onFail);

    /// <summary>As <see cref="Send"/>; false without a send while a plain fetch is outstanding.</summary>
    public static bool SendRefresh(Action<SquadListResponse?>? responseCallback, Action? onFail = null)
    {
        if (Outstanding(s_Frame.Channel!) > 0)
        {
            return false;
        }
        return SendCommand(s_RefreshFrame, responseCallback, onFail);
    }

    private static bool SendCommand(SocialFrame frame, Action<SquadListResponse?>? responseCallback, Action? onFail)
        => SendSocial(frame, null, null,
            answer => (ReadTrack(answer), answer.GetCCRData<SquadListResponse>(-1)),
            (records, sender) =>
            {
                SocialSuccess(frame, records.Item1, null, sender);
                responseCallback?.Invoke(records.Item2);
            },
            onFail) != null;
}
