/*
 * Sends a squad configuration as either createsquad or editsquad; the public methods differ only
 * in that command name. SendConfig passes both failure callbacks on to SendSocial and, on success,
 * runs SocialSuccess before it publishes the squad through the response event.
 */
using Fennick.Backend;
using Fennick.VarnexData;
using Newtonsoft.Json;
using SOEvents;

namespace Fennick;

/// <summary>Creates the player's squad or edits its configuration; both wait for the answer.</summary>
public abstract class VarnexSquadActions : VarnexBase
{
    public static bool s_WaitResponse = true;

    /// <summary>
    /// Only null texts are left out. The numbers are not nullable, so an edit that leaves crest
    /// unset still sends 0; fill in both numbers even when only the name changes.
    /// </summary>
    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class ConfigRequestData
    {
        public int crest;
        public int access;
        public string? name;
        public string? desc;
    }

    /// <param name="onFailCode">Hears the refusal's code (1001: the name; 1005: the balance) before <paramref name="onFail"/>.</param>
    public static void SendCreate(ConfigRequestData request, SquadResponseSOEvent? responseEvent, Action? onFail, Action<uint>? onFailCode = null)
        => SendConfig(request, responseEvent, onFail, onFailCode, "createsquad");

    public static void SendEdit(ConfigRequestData request, SquadResponseSOEvent? responseEvent, Action? onFail, Action<uint>? onFailCode = null)
        => SendConfig(request, responseEvent, onFail, onFailCode, "editsquad");

    private static void SendConfig(ConfigRequestData request, SquadResponseSOEvent? responseEvent, Action? onFail, Action<uint>? onFailCode, string name)
    {
        // Built for each call because the command name varies; it therefore uses the value
        // s_WaitResponse has at that moment.
        var frame = new SocialFrame(nameof(VarnexSquadActions), name, true, s_WaitResponse);
        SendSocial(frame, request, null,
            answer => (ReadTrack(answer), answer.GetCCRData<SquadResponse>(-1)),
            (records, sender) =>
            {
                SocialSuccess(frame, records.Item1, null, sender);
                // Without a readable squad the event keeps its earlier value, and onFail is not
                // called from here.
                if (responseEvent != null && records.Item2 != null)
                {
                    responseEvent.value = records.Item2;
                }
            },
            onFail, onFailCode);
    }
}
