/*
 * Send raises the popup reset, sets the popup and waiting flags, then issues the "rollback"
 * command without a payload. Both answer handlers go through EndWaiting first, so success and
 * failure alike allow the next request. Setup supplies the two events, and either may be null.
 */
using SOEvents;

namespace Fennick.Backend;

/// <summary>
/// Asks the backend to resend the authoritative player document after the local view went wrong. One rollback at a
/// time: while an answer is awaited, further requests do nothing.
/// </summary>
public abstract class VarnexRollback : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static BoolEvent? s_ShowRollbackPopup;
    private static BoolEvent? s_WaitingForRollbackResponse;

    public static BoolEvent? showRollbackPopup => s_ShowRollbackPopup;

    public static BoolEvent? waitingForRollbackResponse => s_WaitingForRollbackResponse;

    public static void Setup(BoolEvent? showRollbackPopup, BoolEvent? waitingForRollbackResponse)
    {
        s_ShowRollbackPopup = showRollbackPopup;
        s_WaitingForRollbackResponse = waitingForRollbackResponse;
    }

    public static void Send()
    {
        // With no waiting event this test is false, so nothing holds back repeated requests.
        if (s_WaitingForRollbackResponse is { value: true })
        {
            return;
        }
        s_ResetPopups?.Raise();
        if (s_ShowRollbackPopup != null)
        {
            s_ShowRollbackPopup.value = true;
        }
        if (s_WaitingForRollbackResponse != null)
        {
            // Raised before the command is sent, so another call made meanwhile stops at the check
            // above.
            s_WaitingForRollbackResponse.value = true;
        }
        SendNamed<TrackData?>(nameof(VarnexRollback), "rollback", null, true, s_WaitResponse, null, static _ => null,
            static (_, _) =>
            {
                EndWaiting();
                OnSuccessInternal(null, null, s_WaitResponse);
            },
            static (error, _) =>
            {
                EndWaiting();
                OnFailInternal(error, false, false, s_WaitResponse);
            });
    }

    /// <summary>
    /// Lowers only the waiting flag; the popup flag stays as Send left it.
    /// </summary>
    private static void EndWaiting()
    {
        if (s_WaitingForRollbackResponse != null)
        {
            s_WaitingForRollbackResponse.value = false;
        }
    }
}
