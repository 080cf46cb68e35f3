/*
 * Sends a room id through SendSocial with no failure callback; the answer reader yields a constant
 * 0, so SocialSuccess gets null for both tracking and delta.
 */
using Fennick.Backend;

namespace Fennick;

/// <summary>Leaves a private room; only the shared handling follows.</summary>
public abstract class VarnexLeavePrivate : VarnexBase
{
    public static bool s_WaitResponse;

    private static readonly SocialFrame s_Frame = new(nameof(VarnexLeavePrivate), "leaveprivate", true, s_WaitResponse);

    public class ChatRequestData
    {
        public string? rid;
    }

    public static void Send(string? roomId)
        => SendSocial(s_Frame, new ChatRequestData { rid = roomId }, null, static _ => 0, (_, sender) => SocialSuccess(s_Frame, null, null, sender), null);
}
