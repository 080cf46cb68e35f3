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

    // Written by the send and read by the posted answer, both on the main thread.
    private static readonly PendingQuery<GetBonusesResponseData> s_PendingGetBonusesCallback = new(nameof(VarnexGetBonuses), "getbonuses");

    public static void Send(Action<GetBonusesResponseData?>? callback) => s_PendingGetBonusesCallback.Send(callback);

    internal static void ClearForTests() => s_PendingGetBonusesCallback.Clear();
}
