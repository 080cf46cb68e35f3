using Fennick.Backend;
using Fennick.VarnexData;
using Varnex.Commands;

namespace Fennick;

/// <summary>
/// "nextoffer": the next special offer, or a fallback one. Its callback runs on the backend worker as soon as the
/// answer is read, before the main-thread step; only the latest send's callback is called, and it is kept. A failure
/// (or, when a failure callback is given, an answer without an offer id) calls the latest failure callback on the
/// main thread, so the caller can ask again.
/// </summary>
public abstract class VarnexNextOffer : VarnexBase
{
    public static bool s_WaitResponse = false;

    private const string k_Name = "nextoffer";

    // Written on the main thread, read on the worker.
    private static volatile Action<int>? s_Callback;
    private static volatile Action? s_Failed;

    public class RequestData
    {
        public bool fall;
    }

    public class ResponseData
    {
        public OfferData? ofrs;
    }

    public static void Send(Action<int>? callback, bool fall, Action? failed = null)
        => TrySend(nameof(VarnexNextOffer), () =>
        {
            s_Callback = callback;
            s_Failed = failed;
            OnSendInternal(s_WaitResponse);
            var command = new BaseCommand(k_Name, BaseCommand.Type.Default);
            // Without a failure callback an answer without an offer id posts nothing at all.
            RegisterHandlers(command, nameof(VarnexNextOffer), OnAnswer,
                static _ => OnSuccessInternal(null, null, s_WaitResponse),
                static error =>
                {
                    OnFailInternal(error, false, false, s_WaitResponse);
                    s_Failed?.Invoke();
                },
                failed == null ? null : static () => s_Failed?.Invoke());
            command.Send(new RequestData { fall = fall }, true);
        });

    /// <summary>Worker thread: the offer id goes to the callback here; a record without one throws and is logged.</summary>
    private static int OnAnswer(Varnex.Utils.ResponseData answer)
    {
        var id = answer.GetCCRData<ResponseData>(-1)?.ofrs?.id
            ?? throw new InvalidOperationException("the answer carries no offer id");
        s_Callback?.Invoke(id);
        return id;
    }
}
