using Engine;
using Fennick.Utils;
using Varnex.Commands;
using Varnex.Context;
using Varnex.Utils;

namespace Fennick.Backend;

public abstract partial class VarnexBase
{
    /// <summary>
    /// Registers a command's two handlers: on the pump thread the answer's records are read and the rest is posted
    /// to the main thread, where the step runs; the failure's owned error is released after its step. Every stage
    /// catches and logs with the command's class name, so nothing reaches the library or ends the frame's drain.
    /// </summary>
    protected static void RegisterHandlers<T>(BaseCommand command, string className, Func<ResponseData, T> readAnswer,
        Action<T> onSuccess, Action<Error> onFail, Action? onUnreadable = null)
    {
        command.GetOnSuccessDispatcher().Register(answer =>
        {
            T record;
            try
            {
                record = readAnswer(answer);
            }
            catch (Exception e)
            {
                LogException(className, "OnSuccess", e);
                // The answer came but cannot be read: its send still has to end on the main thread.
                if (onUnreadable != null)
                {
                    PostStep(className, "OnSuccess", onUnreadable);
                }
                return;
            }
            PostStep(className, "OnSuccess", () => onSuccess(record));
        }, false);
        command.GetOnFailDispatcher().Register((_, error) =>
        {
            try
            {
                Async.SendToMainThread(() =>
                {
                    try
                    {
                        RunStep(className, "OnFail", () => onFail(error));
                    }
                    finally
                    {
                        error.Release();
                    }
                });
            }
            catch (Exception e)
            {
                error.Release();
                LogException(className, "OnFail", e);
            }
        }, false);
    }

    /// <summary>A handler pair whose answer carries nothing the command reads.</summary>
    protected static void RegisterHandlers(BaseCommand command, string className, Action onSuccess, Action<Error> onFail)
        => RegisterHandlers<object?>(command, className, static _ => null, _ => onSuccess(), onFail);

    /// <summary>
    /// The send of a command by name: made for this send, its expectation (when it has one) keyed by it, its
    /// handlers registered, then sent with or without payload. A send that throws is logged, and its expectation
    /// is dropped since nothing will answer it.
    /// </summary>
    protected static BaseCommand? SendNamed<T>(string className, string name, object? payload, bool force, bool waitResponse,
        VarnexDelta? delta, Func<ResponseData, T> readAnswer, Action<T, BaseCommand> onSuccess, Action<Error, BaseCommand> onFail)
    {
        BaseCommand? command = null;
        try
        {
            OnSendInternal(waitResponse);
            command = new BaseCommand(name, BaseCommand.Type.Default);
            if (delta != null)
            {
                Enque(delta, command);
            }
            var sent = command;
            bool expected = delta != null;
            RegisterHandlers(command, className, readAnswer, record => onSuccess(record, sent), error => onFail(error, sent),
                () => OnUnreadableAnswer(expected, waitResponse, sent));
            if (payload == null)
            {
                command.Send(force);
            }
            else
            {
                command.Send(payload, force);
            }
            return command;
        }
        catch (Exception e)
        {
            if (command != null)
            {
                Forget(command);
            }
            LogException(className, "Send", e);
            return null;
        }
    }

    private static void PostStep(string className, string step, Action action)
    {
        try
        {
            Async.SendToMainThread(() => RunStep(className, step, action));
        }
        catch (Exception e)
        {
            LogException(className, step, e);
        }
    }

    /// <summary>
    /// An answer that could not be read ends its send like a mismatch: its expectation is dropped, a raised waiting
    /// flag is cleared and, when the send predicted a change, the document is rolled back to the server's.
    /// </summary>
    protected static void OnUnreadableAnswer(bool expected, bool waitResponse, object sender)
    {
        Forget(sender);
        if (waitResponse && s_WaitingResponse != null)
        {
            s_WaitingResponse.value = false;
        }
        if (expected)
        {
            VarnexRollback.Send();
        }
        if (s_ErrorCode != null)
        {
            s_ErrorCode.value = -1;
        }
    }

    private static void RunStep(string className, string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            LogException(className, step, e);
        }
    }

    /// <summary>Runs a main-thread send step, logging what it throws with the class name and "Send".</summary>
    protected static void TrySend(string className, Action send) => RunStep(className, "Send", send);

    protected static void WriteLog(string line) => Log.Write(LogLevel.Info, Varnex.BackendLog.Channel, line);
}
