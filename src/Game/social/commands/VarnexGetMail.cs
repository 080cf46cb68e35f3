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

    public static void Send(Action<Mail?>? responseCallback) => SendCommand(s_Frame, responseCallback);

    public static void SendRefresh(Action<Mail?>? responseCallback)
    {
        if (Outstanding(s_Frame.Channel!) > 0)
        {
            return;
        }
        SendCommand(s_RefreshFrame, responseCallback);
    }

    // The mail answer carries no achievement counts.
    private static void SendCommand(SocialFrame frame, Action<Mail?>? responseCallback)
        => SendSocial(frame, null, null,
            answer => answer.GetCCRData<Mail>(-1),
            (mail, sender) =>
            {
                SocialSuccess(frame, null, null, sender);
                responseCallback?.Invoke(mail);
            },
            null);
}
