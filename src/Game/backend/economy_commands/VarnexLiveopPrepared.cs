using Fennick.Backend;

namespace Fennick;

/// <summary>
/// "liveopprepared": tells the backend which live events are prepared on this device (running, allowed, their content
/// downloaded), so a diamond pack credits the event bonus by the same rule its badges follow. No change is expected.
/// </summary>
public abstract class VarnexLiveopPrepared : VarnexBase
{
    public static bool s_WaitResponse = false;

    public class RequestData
    {
        public int[] liveops = System.Array.Empty<int>();
    }

    public static void Send(int[] liveops) => SendNamed<object?>(nameof(VarnexLiveopPrepared), "liveopprepared", new RequestData { liveops = liveops },
        true, s_WaitResponse, null, static _ => null,
        static (_, _) => OnSuccessInternal(null, null, s_WaitResponse),
        static (error, _) => OnFailInternal(error, false, false, s_WaitResponse));
}
