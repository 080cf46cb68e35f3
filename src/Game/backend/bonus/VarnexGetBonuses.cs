using Fennick.VarnexData;

namespace Fennick.Backend;

/// <summary>"getbonuses": the current value of every bonus type. One pending callback; a failure drops it uncalled.</summary>
public abstract class VarnexGetBonuses : VarnexBase
{
    public class GetBonusesResponseData
    {
        public Dictionary<EBonusTypes, double>? bonuses;
    }

    public static bool s_WaitResponse = false;

    private static Action<GetBonusesResponseData?>? s_PendingCallback;

    public static void Send(Action<GetBonusesResponseData?>? callback)
    {
        s_PendingCallback = callback;
        SendNamed(nameof(VarnexGetBonuses), "getbonuses", null, true, s_WaitResponse, null,
            static answer => answer.GetCCRData<GetBonusesResponseData>(-1),
            static (response, _) =>
            {
                OnSuccessInternal(null, null, s_WaitResponse);
                var pending = s_PendingCallback;
                s_PendingCallback = null;
                pending?.Invoke(response);
            },
            static (error, _) =>
            {
                OnFailInternal(error, false, false, s_WaitResponse);
                s_PendingCallback = null;
            });
    }
}
