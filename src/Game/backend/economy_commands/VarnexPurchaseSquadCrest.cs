using Fennick.Backend;
using Newtonsoft.Json;
using Varnex.Commands;

namespace Fennick;

/// <summary>
/// Buys a crest for the player's squad. The caller spends the price in its success callback, so a refusal sends
/// no rollback; it hears of an error the game reports (failed) apart from a refusal of the purchase (unavailable).
/// The callbacks are kept per send, so each answer reaches the caller of its own send.
/// </summary>
public abstract class VarnexPurchaseSquadCrest : VarnexBase
{
    public static bool s_WaitResponse = false;

    private const string k_Name = "purchasesquadcrest";

    private static readonly PendingBySend<(Action? Success, Action? Failed, Action? Unavailable)> s_Callbacks = new();

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public string? id;

        public RequestData(string? id) => this.id = id;
    }

    public static int PendingCallbacks => s_Callbacks.Count;

    public static void Send(RequestData request, VarnexCostDelta delta, Action? success, Action? failed, Action? unavailable)
        => TrySend(nameof(VarnexPurchaseSquadCrest), () =>
        {
            var command = SendNamed(nameof(VarnexPurchaseSquadCrest), k_Name, request, true, s_WaitResponse, delta, ReadAnswer, OnSuccess, OnFail);
            if (command != null)
            {
                s_Callbacks.Add(command, (success, failed, unavailable));
            }
        });

    public static void ClearCallbacks() => s_Callbacks.Clear();

    private static (bool Read, VarnexCostDelta? Delta) ReadAnswer(Varnex.Utils.ResponseData answer)
        => TryReadAnswer<VarnexCostDelta>(nameof(VarnexPurchaseSquadCrest), answer, out var delta) ? (true, delta ?? new VarnexCostDelta()) : (false, null);

    private static void OnSuccess((bool Read, VarnexCostDelta? Delta) received, BaseCommand sender)
    {
        var (success, failed, _) = s_Callbacks.Take(sender);
        if (!received.Read)
        {
            // The outcome is unknown: the server's document comes back, and the caller spends nothing.
            OnUnreadableAnswer(true, s_WaitResponse, sender);
            failed?.Invoke();
            return;
        }
        if (!OnSuccessInternal(null, received.Delta, s_WaitResponse, sender))
        {
            LogIncorrectDelta(nameof(VarnexPurchaseSquadCrest));
        }
        success?.Invoke();
    }

    private static void OnFail(Varnex.Context.Error error, BaseCommand sender)
    {
        var (_, failed, unavailable) = s_Callbacks.Take(sender);
        if (OnFailInternal(error, true, false, s_WaitResponse, sender))
        {
            failed?.Invoke();
        }
        else
        {
            unavailable?.Invoke();
        }
    }
}
