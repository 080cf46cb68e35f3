/*
 * Drives both steps of account deletion through one command and one pair of handlers. Send asks
 * for a token; the shared success handler looks at m_State to tell which answer arrived, passing
 * the first one's token to SendDeactivation and returning to the start state after the second.
 * Setup has to run before Send, because Command throws while no command is stored.
 */
using System.Globalization;
using Varnex.Commands;

namespace Fennick.Backend;

/// <summary>Account deletion in two steps: a request answered with a token, then the verification of that token.</summary>
public abstract class VarnexDeactivate : VarnexBase
{
    public enum EState
    {
        RequestDeactivate = 0,
        WaitingRequestDeactivateResponse = 1,
        SendDeactivate = 2,
        WaitingSendDeactivateResponse = 3,
    }

    public class ResultData
    {
        public string? token;
    }

    public static bool s_WaitResponse = false;

    private static Deactivate? s_Command;
    private static EState m_State;

    public static EState state => m_State;

    public static void Setup(Deactivate command)
    {
        ArgumentNullException.ThrowIfNull(command);
        s_Command = command;
        m_State = EState.RequestDeactivate;
        RegisterHandlers(command, nameof(VarnexDeactivate), static answer => answer.GetCCRData<ResultData>(-1),
            static result =>
            {
                OnSuccessInternal(null, null, s_WaitResponse);
                if (m_State == EState.WaitingRequestDeactivateResponse)
                {
                    // Leaves the waiting state before the second send, so the verification's own
                    // answer is matched only after SendDeactivation has set the next waiting
                    // state.
                    m_State = EState.SendDeactivate;
                    SendDeactivation(result?.token);
                }
                else if (m_State == EState.WaitingSendDeactivateResponse)
                {
                    m_State = EState.RequestDeactivate;
                }
            },
            static error => OnFailInternal(error, false, true, s_WaitResponse));
    }

    /// <summary>
    /// m_State is not checked, so a call after a failed attempt starts over with a new token
    /// request.
    /// </summary>
    public static void Send()
    {
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}:Send", nameof(VarnexDeactivate)));
        SendRequestDeactivation();
    }

    private static void SendRequestDeactivation() => TrySend(nameof(VarnexDeactivate), static () =>
    {
        OnSendInternal(s_WaitResponse);
        Command.RequestDeactivation(true);
        // Set only once the command call has returned; if that call throws, the earlier state
        // remains.
        m_State = EState.WaitingRequestDeactivateResponse;
    });

    private static void SendDeactivation(string? token) => TrySend(nameof(VarnexDeactivate), () =>
    {
        OnSendInternal(s_WaitResponse);
        Command.VerifyDeactivation(token, true);
        m_State = EState.WaitingSendDeactivateResponse;
    });

    private static Deactivate Command => s_Command ?? throw new InvalidOperationException("the command was not set up");
}
