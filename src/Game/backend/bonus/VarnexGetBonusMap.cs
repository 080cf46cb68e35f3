namespace Fennick.Backend;

/// <summary>"getbonusmap": the current bonus location. One pending callback; a failure drops it uncalled.</summary>
public abstract class VarnexGetBonusMap : VarnexBase
{
    public class GetBonusMapResponseData
    {
        public string? loc;
        public float gold;
        public float xp;
        public long end;
    }

    public static bool s_WaitResponse = false;

    private static Action<GetBonusMapResponseData?>? s_PendingCallback;

    /// <param name="onFail">Told of a failed request, so the caller is not left waiting.</param>
    public static void Send(Action<GetBonusMapResponseData?>? callback, Action? onFail = null)
    {
        s_PendingCallback = callback;
        SendNamed(nameof(VarnexGetBonusMap), "getbonusmap", null, true, s_WaitResponse, null,
            static answer => answer.GetCCRData<GetBonusMapResponseData>(-1),
            static (response, _) =>
            {
                OnSuccessInternal(null, null, s_WaitResponse);
                var pending = s_PendingCallback;
                s_PendingCallback = null;
                pending?.Invoke(response);
            },
            (error, _) =>
            {
                OnFailInternal(error, false, false, s_WaitResponse);
                s_PendingCallback = null;
                onFail?.Invoke();
            });
    }
}
