namespace Fennick.Backend;

/// <summary>"getbonusmap": the current bonus location. One pending callback; a failure drops it uncalled.</summary>
public abstract class VarnexGetBonusMap : VarnexBase
{
    /// <summary>Kept in the stored settings by the bonus location handler.</summary>
    [Serializable]
    public class GetBonusMapResponseData
    {
        public string? loc;
        public float gold;
        public float xp;
        public long end;
    }

    public static bool s_WaitResponse = false;

    // Written by the send and read by the posted answer, both on the main thread.
    private static readonly PendingQuery<GetBonusMapResponseData> s_PendingGetBonusesCallback = new(nameof(VarnexGetBonusMap), "getbonusmap");

    /// <param name="onFail">Told of a failed request, so the caller is not left waiting; kept in the slot with the callback.</param>
    public static void Send(Action<GetBonusMapResponseData?>? callback, Action? onFail = null) => s_PendingGetBonusesCallback.Send(callback, onFail);

    internal static void ClearForTests() => s_PendingGetBonusesCallback.Clear();
}
