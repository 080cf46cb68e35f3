/*
 * Builds a new "selectNation" command for each call, with handlers of its own, and sends the
 * request as payload. Success is only logged, while a failure releases the error and asks for a
 * rollback. An exception during building or sending is logged and does not reach the caller.
 */
using Engine;
using Fennick.Utils;
using Varnex.Commands;

namespace Fennick.Backend;

/// <summary>Chooses the nation on the backend; only its static send is used. It keeps no shared result step.</summary>
public class VarnexSelectNation : SceneComponent
{
    public class RequestData
    {
        public string? nation;

        public RequestData(string? nation)
        {
            this.nation = nation;
        }
    }

    public static void Send(RequestData request)
    {
        try
        {
            var command = new BaseCommand("selectNation", BaseCommand.Type.Default);
            command.GetOnSuccessDispatcher().Register(static _ => Log.Info("Send VarnexSelectNation: Success"), false);
            command.GetOnFailDispatcher().Register(static (_, error) =>
            {
                Log.Info("Send VarnexSelectNation: Fail");
                error.Release();
                // The rollback writes shared events, so it is queued to run on the main thread.
                Async.SendToMainThread(VarnexRollback.Send);
            }, false);
            command.Send(request, true);
        }
        catch (Exception e)
        {
            Log.Error("Send VarnexSelectNation crash : " + e.Message);
        }
    }
}
