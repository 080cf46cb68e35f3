/*
 * Sends the start and stop commands of matchmaking and routes each answer to the caller's
 * callback. The callback waits in a static field, because the static lambdas given to SendNamed
 * capture nothing. Sending one command drops the callback of the other, so an answer to the
 * superseded command finds null and notifies nobody. A failed command reaches the callback as
 * null.
 */
using Fennick.Configs;

namespace Fennick.Backend;

/// <summary>The start and stop commands of matchmaking; each keeps one pending callback for its answer.</summary>
public abstract class VarnexMatchmaking : VarnexBase
{
    public class StartMatchmakingRequestData
    {
        public EModeType mode;
        public EMatchType match;
        public string? map;
        public bool empty;
    }

    public class ResponseData
    {
        public EMatchmakingRequestCode code;
        public string? desc;
        public string? map;
        public bool night;
    }

    public static bool s_WaitResponse = false;

    private static Action<ResponseData?>? s_PendingStartCallback;
    private static Action<ResponseData?>? s_PendingStopCallback;

    public static void SendStart(StartMatchmakingRequestData request, Action<ResponseData?>? callback)
    {
        s_PendingStartCallback = callback;
        // A stop still waiting for its answer loses its callback here; SendStop does the same to a
        // waiting start.
        s_PendingStopCallback = null;
        SendNamed(nameof(VarnexMatchmaking), "startmatchmaking", request, true, s_WaitResponse, null,
            static answer => answer.GetCCRData<ResponseData>(-1),
            static (response, _) =>
            {
                OnSuccessInternal(null, null, s_WaitResponse);
                var pending = s_PendingStartCallback;
                // The field is emptied before the invoke, so a callback that sends a new start
                // keeps its fresh registration.
                s_PendingStartCallback = null;
                pending?.Invoke(response);
            },
            static (error, _) =>
            {
                var pending = s_PendingStartCallback;
                s_PendingStartCallback = null;
                // On failure the callback hears null before the base class handles the error; on
                // success the base class goes first.
                pending?.Invoke(null);
                OnFailInternal(error, false, false, s_WaitResponse);
            });
    }

    public static void SendStop(Action<ResponseData?>? callback)
    {
        s_PendingStopCallback = callback;
        s_PendingStartCallback = null;
        SendNamed(nameof(VarnexMatchmaking), "stopmatchmaking", null, true, s_WaitResponse, null,
            static answer => answer.GetCCRData<ResponseData>(-1),
            static (response, _) =>
            {
                OnSuccessInternal(null, null, s_WaitResponse);
                var pending = s_PendingStopCallback;
                s_PendingStopCallback = null;
                pending?.Invoke(response);
            },
            static (error, _) =>
            {
                var pending = s_PendingStopCallback;
                s_PendingStopCallback = null;
                pending?.Invoke(null);
                OnFailInternal(error, false, false, s_WaitResponse);
            });
    }

    public static void ClearPendingData()
    {
        // Answers that arrive after this still pass through the base handling, but no caller hears
        // them.
        s_PendingStartCallback = null;
        s_PendingStopCallback = null;
    }
}
