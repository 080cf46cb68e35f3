/*
 * Sends a player id through SendSocial with no failure callback; the answer's content is not read,
 * and SocialSuccess gets null for both tracking and delta.
 */
using Fennick.Backend;

namespace Fennick;

/// <summary>Mutes a player; only the shared handling follows.</summary>
public abstract class VarnexMutePlayer : VarnexBase
{
    public static bool s_WaitResponse;

    private static readonly SocialFrame s_Frame = new(nameof(VarnexMutePlayer), "muteplayer", true, s_WaitResponse);

    public class ChatRequestData
    {
        public string? pid;
    }

    public static void Send(string? mutedPlayerId)
        => SendSocial(s_Frame, new ChatRequestData { pid = mutedPlayerId }, null, static _ => 0, (_, sender) => SocialSuccess(s_Frame, null, null, sender), null);
}
