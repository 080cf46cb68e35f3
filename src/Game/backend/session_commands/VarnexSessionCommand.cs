using Varnex.Commands;
using Varnex.Context;

namespace Fennick.Backend;

/// <summary>
/// A built-in session command sent with force and no payload, whose caller may wait for the result: one pending
/// callback, replaced by a newer send, run once by the answer and dropped by a failure.
/// </summary>
public abstract class VarnexSessionCommand<TSelf> : VarnexBase where TSelf : VarnexSessionCommand<TSelf>
{
    public static bool s_WaitResponse = false;

    protected static BaseCommand? s_Command;
    protected static Action? s_PendingCallback;
    protected static Action? s_PendingFailure;

    protected static void SetupCommand(BaseCommand command, Func<Varnex.Utils.ResponseData, TrackData?> readAnswer, Action? afterSuccess = null)
    {
        ArgumentNullException.ThrowIfNull(command);
        s_Command = command;
        RegisterHandlers(command, typeof(TSelf).Name, readAnswer,
            trackData =>
            {
                OnSuccessInternal(trackData, null, s_WaitResponse);
                var pending = s_PendingCallback;
                s_PendingCallback = null;
                s_PendingFailure = null;
                pending?.Invoke();
                afterSuccess?.Invoke();
            },
            OnFail);
    }

    public static void Send(Action? callback) => Send(callback, null);

    /// <summary>Sends; <paramref name="failed"/> runs once instead of the callback when the command fails.</summary>
    public static void Send(Action? callback, Action? failed)
    {
        TrySend(typeof(TSelf).Name, () =>
        {
            OnSendInternal(s_WaitResponse);
            BeforeSend?.Invoke();
            s_PendingCallback = callback;
            s_PendingFailure = failed;
            if (s_Command == null)
            {
                throw new InvalidOperationException("the command was not set up");
            }
            s_Command.Send(true);
        });
    }

    /// <summary>A step of the concrete command that runs before each send.</summary>
    protected static Action? BeforeSend;

    private static void OnFail(Error error)
    {
        s_PendingCallback = null;
        var failed = s_PendingFailure;
        s_PendingFailure = null;
        OnFailInternal(error, false, false, s_WaitResponse);
        failed?.Invoke();
    }

    internal static void ResetCommandForTests()
    {
        s_Command = null;
        s_PendingCallback = null;
        s_PendingFailure = null;
    }
}
