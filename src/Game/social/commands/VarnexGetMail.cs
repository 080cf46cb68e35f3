using Fennick.Backend;
using Fennick.VarnexData;

namespace Fennick;

/// <summary>Fetches the player's squad mail on two channels; a refresh is refused while a plain fetch is outstanding.</summary>
public abstract class VarnexGetMail : VarnexBase
{
    public static readonly string s_CommandName = "getmail";
    public static bool s_WaitResponse;
    public static bool s_WaitRefreshResponse;

    private static readonly SocialFrame s_Frame = new(nameof(VarnexGetMail), s_CommandName, true, s_WaitResponse, Channel: "getmail");
    private static readonly SocialFrame s_RefreshFrame = new(nameof(VarnexGetMail), s_CommandName, true, s_WaitRefreshResponse,
        Channel: "getmail.refresh");

    /// <summary>False when nothing was sent; <paramref name="onFail"/> runs when the send fails or its answer cannot be read.</summary>
    public static bool Send(Action<Mail?>? responseCallback, Action? onFail = null) => SendCommand(s_Frame, responseCallback, onFail);

    /// <summary>As <see cref="Send"/>; false without a send while a plain fetch is outstanding.</summary>
    public static bool SendRefresh(Action<Mail?>? responseCallback, Action? onFail = null)
    {
        if (Outstanding(s_Frame.Channel!) > 0)
        {
            return false;
        }
        return SendCommand(s_RefreshFrame, responseCallback, onFail);
    }

    // The mail answer carries no achievement counts.
    private static bool SendCommand(SocialFrame frame, Action<Mail?>? responseCallback, Action? onFail)
        => SendSocial(frame, null, null,
            answer => answer.GetCCRData<Mail>(-1),
            (mail, sender) =>
            {
                SocialSuccess(frame, null, null, sender);
                responseCallback?.Invoke(mail);
            },
            onFail) != null;
}
