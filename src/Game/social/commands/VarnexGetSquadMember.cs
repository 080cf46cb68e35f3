/*
 * Sends a squad id and a player id through SendSocial and reads the answer twice, once for
 * tracking and once as the member table. SocialSuccess gets the tracking part first, then the
 * caller's callback gets the cleaned table, which may be null.
 */
using Fennick.Backend;
using Fennick.VarnexData;
using Newtonsoft.Json;

namespace Fennick;

/// <summary>Fetches one member's squad record, as a table player id -> member.</summary>
public abstract class VarnexGetSquadMember : VarnexBase
{
    public static bool s_WaitResponse = true;

    /// <summary>
    /// Static initialisers run in textual order, so s_WaitResponse must stay above this field;
    /// below it, the frame would take false instead of true.
    /// </summary>
    private static readonly SocialFrame s_Frame = new(nameof(VarnexGetSquadMember), "getsquadmemb", true, s_WaitResponse);

    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public string? sqid;
        public string? pid;
    }

    public static void Send(string? squadId, string? playerId, Action<Dictionary<string, TinySquadMember>?>? responseCallback, Action? onFail = null)
        => SendSocial(s_Frame, new RequestData { sqid = squadId, pid = playerId }, null,
            answer => (ReadTrack(answer), WithoutTracking(answer.GetCCRData<Dictionary<string, TinySquadMember>>(-1))),
            (records, sender) =>
            {
                SocialSuccess(s_Frame, records.Item1, null, sender);
                responseCallback?.Invoke(records.Item2);
            },
            onFail);

    // The answer's achievement counts share its record with the member table.
    private static Dictionary<string, TinySquadMember>? WithoutTracking(Dictionary<string, TinySquadMember>? table)
    {
        // Left in, this key would look to callers like a player id with a member behind it.
        table?.Remove("achvs");
        return table;
    }
}
