using Fennick.Backend;
using Fennick.VarnexData;

namespace Fennick;

/// <summary>"getdeeds": the player's daily deeds, to one pending callback; a failure drops it uncalled.</summary>
public abstract class VarnexGetDeeds : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static readonly PendingQuery<Deeds> s_PendingCallback = new(nameof(VarnexGetDeeds), "getdeeds");

    public static void Send(Action<Deeds?>? responseCallback) => s_PendingCallback.Send(responseCallback);

    internal static void ClearForTests() => s_PendingCallback.Clear();
}
