namespace Fennick.VarnexData;

/// <summary>One supply-delivery slot.</summary>
public class LootboxDeliveryRewardData
{
    /// <summary>When the delivery completes, ms since the Unix epoch; none while not started.</summary>
    public long? end;
    public int tier;
    public int id;
    public Dictionary<long, LootBoxes.PendingData>? pend;
}
