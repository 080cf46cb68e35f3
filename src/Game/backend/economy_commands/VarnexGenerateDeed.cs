using Fennick.Backend;
using Fennick.VarnexData;
using Newtonsoft.Json;
using Varnex.Commands;

namespace Fennick;

/// <summary>
/// Regenerates one deed slot (a shuffle, charged by the caller's cost delta) or all slots once the period is over.
/// The new deeds go to the caller's callback of the same send; a failure drops it uncalled and calls the failure
/// callback of that send, when it has one.
/// </summary>
public abstract class VarnexGenerateDeed : VarnexBase
{
    public static bool s_WaitResponse = false;

    private const string k_Name = "generatedeed";

    private static readonly PendingBySend<(Action<Deeds?>? Done, Action? Failed)> s_PendingCallbacks = new();

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public int? slot;
        public long now;

        /// <param name="slotIndex">None regenerates every slot.</param>
        public RequestData(long now, int? slotIndex)
        {
            this.now = now;
            slot = slotIndex;
        }
    }

    public static int PendingCallbacks => s_PendingCallbacks.Count;

    public static void Send(RequestData request, VarnexCostDelta delta, Action<Deeds?>? responseCallback, Action? failCallback = null)
        => TrySend(nameof(VarnexGenerateDeed), () =>
        {
            var command = SendNamed(nameof(VarnexGenerateDeed), k_Name, request, true, s_WaitResponse, delta, ReadAnswer, OnSuccess, OnFail);
            if (command != null)
            {
                s_PendingCallbacks.Add(command, (responseCallback, failCallback));
            }
        });

    public static void ClearCallbacks() => s_PendingCallbacks.Clear();

    private static (bool Read, Deeds? Deeds, VarnexCostDelta? Delta) ReadAnswer(Varnex.Utils.ResponseData answer)
        => TryReadAnswer<DeedsResponseData>(nameof(VarnexGenerateDeed), answer, out var deeds)
            && TryReadAnswer<VarnexCostDelta>(nameof(VarnexGenerateDeed), answer, out var delta)
            ? (true, deeds?.deed, delta ?? new VarnexCostDelta())
            : (false, null, null);

    private static void OnSuccess((bool Read, Deeds? Deeds, VarnexCostDelta? Delta) received, BaseCommand sender)
    {
        var callback = s_PendingCallbacks.Take(sender).Done;
        if (!received.Read)
        {
            // Nothing to hand over: the send ends like a mismatch, the document coming back from the server.
            OnUnreadableAnswer(true, s_WaitResponse, sender);
            return;
        }
        if (!OnSuccessInternal(null, received.Delta, s_WaitResponse, sender))
        {
            LogIncorrectDelta(nameof(VarnexGenerateDeed));
        }
        callback?.Invoke(received.Deeds);
    }

    private static void OnFail(Varnex.Context.Error error, BaseCommand sender)
    {
        var failed = s_PendingCallbacks.Take(sender).Failed;
        OnFailInternal(error, true, false, s_WaitResponse, sender);
        failed?.Invoke();
    }
}
