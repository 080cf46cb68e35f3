using Fennick.Backend;
using Newtonsoft.Json;
using SOEvents;

namespace Fennick;

/// <summary>
/// The player leaves his squad, or a member is removed from it. Both expect the answer to name the player who
/// left; a different one is a mismatch and rolls back, and both drop and roll back on failure.
/// </summary>
public abstract class VarnexLeaveSquad : VarnexBase
{
    public static bool s_WaitResponse;
    public static bool s_WaitResponseLeave = true;

    private static readonly SocialFrame s_LeaveFrame = new(nameof(VarnexLeaveSquad), "leavesquad", true, s_WaitResponseLeave, true, true);
    private static readonly SocialFrame s_KickFrame = new(nameof(VarnexLeaveSquad), "leavesquad", true, s_WaitResponse, true, true);

    /// <summary>The member removed; also read from the kick answer.</summary>
    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class KickCommandData
    {
        public string? playerId;
    }

    /// <summary>The expected change: the player who leaves the squad.</summary>
    public class Delta : VarnexDelta
    {
        public string? playerId;

        public Delta()
        {
        }

        public Delta(string? playerId) => this.playerId = playerId;

        public override bool Equal(VarnexDelta? other)
            => other is Delta delta && string.Equals(playerId, delta.playerId, StringComparison.Ordinal);
    }

    /// <summary>The player <paramref name="id"/> (the player himself) leaves his squad.</summary>
    public static void SendLeave(SOEvent? leaveEvent, SOEvent? failedLeaveEvent, string? id)
        => SendSocial(s_LeaveFrame, null, new Delta(id),
            answer => (ReadTrack(answer), answer.GetCCRData<Delta>(-1)),
            (records, sender) =>
            {
                leaveEvent?.Raise();
                SocialSuccess(s_LeaveFrame, records.Item1, records.Item2 ?? new Delta(), sender);
            },
            () => failedLeaveEvent?.Raise());

    /// <summary>Removes the member <paramref name="playerId"/>; the kick channel hears the id the answer names.</summary>
    public static void SendKick(string? playerId, Fennick.Configs.DataTypes.Events.StringEvent? kickEvent)
        => SendSocial(s_KickFrame, new KickCommandData { playerId = playerId }, new Delta(playerId),
            answer => (ReadTrack(answer), answer.GetCCRData<Delta>(-1), answer.GetCCRData<KickCommandData>(-1)),
            (records, sender) =>
            {
                if (kickEvent != null)
                {
                    kickEvent.value = records.Item3?.playerId!;
                }
                SocialSuccess(s_KickFrame, records.Item1, records.Item2 ?? new Delta(), sender);
            },
            null);
}
