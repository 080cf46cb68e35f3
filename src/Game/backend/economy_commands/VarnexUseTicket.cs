using Fennick.Backend;
using Fennick.Configs;
using Fennick.VarnexData;

namespace Fennick;

/// <summary>
/// Opens every box the player holds. The answer's box section is the change; once it matches, the boxes it opened
/// are handed to the menu's container of pending lootboxes.
/// </summary>
public abstract class VarnexUseTicket : VarnexBase
{
    public static bool s_WaitResponse = false;

    private static LootboxRewardData? s_Rewards;

    private const string ClassName = nameof(VarnexUseTicket);

    public static LootboxRewardData? rewards => s_Rewards;

    public static void SetRewardsContainer(LootboxRewardData? rewards) => s_Rewards = rewards;

    public static void Send(VarnexUseTicketDelta delta)
        => TrySend(ClassName, () => SendNamed(ClassName, "useticket", null, true, s_WaitResponse, delta, ReadAnswer,
            static (records, sender) =>
            {
                if (!OnSuccessInternal(records.Track, records.Delta, s_WaitResponse, sender))
                {
                    LogIncorrectDelta(ClassName);
                    return;
                }
                HandOver(records.Box.pend);
            },
            static (error, sender) => OnFailInternal(error, true, true, s_WaitResponse, sender)));

    /// <summary>Adds each opened box in the answer's order; an id already held is replaced.</summary>
    internal static void HandOver(Dictionary<long, LootBoxes.PendingData>? pending)
    {
        if (pending == null || s_Rewards == null)
        {
            return;
        }
        foreach (var (ticket, box) in pending)
        {
            s_Rewards.Add(ticket, box);
        }
    }

    // On the backend thread: an answer without a box section cannot be compared and is not posted.
    private static (TrackData? Track, VarnexUseTicketDelta Delta, LootBoxes Box) ReadAnswer(Varnex.Utils.ResponseData answer)
    {
        var box = answer.GetCCRData<PlayerDocument>(-1)?.box ?? throw new InvalidDataException("the answer has no box section");
        return (answer.GetCCRData<TrackData>(-1), new VarnexUseTicketDelta(box.cnt, box.used), box);
    }
}
