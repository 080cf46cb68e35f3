using Fennick.Backend;
using Fennick.VarnexData;

namespace Fennick;

/// <summary>"getsupply": the supply-delivery slots by index, to one pending callback; a failure drops it uncalled.</summary>
public abstract class VarnexGetSupply : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly PendingQuery<Dictionary<int, LootboxDeliveryRewardData>> s_PendingCallback = new(nameof(VarnexGetSupply), "getsupply");

    public static void Send(Action<Dictionary<int, LootboxDeliveryRewardData>?>? responseCallback) => s_PendingCallback.Send(responseCallback);

    internal static void ClearForTests() => s_PendingCallback.Clear();
}
