using Engine;
using Fennick.Backend;
using Newtonsoft.Json;
using Varnex.Commands;

namespace Fennick;

/// <summary>Sets a squad member's role; fire and forget: no answer is observed.</summary>
public abstract class VarnexChangeRole : VarnexBase
{
    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class ChangeRoleCommandData
    {
        public string? playerId;
        public int role;
    }

    public static void SendChangeRole(string? playerId, int role)
    {
        try
        {
            var command = new BaseCommand("changerole", BaseCommand.Type.Default);
            command.Send(new ChangeRoleCommandData { playerId = playerId, role = role }, false);
        }
        catch (Exception e)
        {
            Log.Write(LogLevel.Error, Varnex.BackendLog.Channel, "VarnexSendChangeRole crash : " + e.Message);
        }
    }
}
