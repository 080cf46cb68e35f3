using Fennick.Backend;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>
/// Turns a special subscription on or off by its key. No change is expected: the client keeps the expiry and the
/// renewal flag itself, and a refusal brings the server's document back.
/// </summary>
public abstract class VarnexSimpleSubscription : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly EconomyFrame s_Frame = new(nameof(VarnexSimpleSubscription), "simplesub", false, false, false, true);

    public enum ESubscriptionAction
    {
        Enable = 0,
        Disable = 1,
        Clear = 2,
    }

    /// <summary>Kept by its caller, which changes "id" or "action" between sends; read at the moment of sending.</summary>
    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public string? id;
        public int action;
        /// <summary>Set only by the free trial's start; the backend decides whether the account may still have it.</summary>
        public bool? trial;

        public RequestData(string? id, ESubscriptionAction action)
        {
            this.id = id;
            this.action = (int)action;
        }
    }

    public static void Send(RequestData request)
        => TrySend(nameof(VarnexSimpleSubscription), () => SendEconomy(s_Frame with { WaitResponse = s_WaitResponse }, request, null, null));
}
