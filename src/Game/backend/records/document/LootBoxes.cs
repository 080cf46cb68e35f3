namespace Fennick.VarnexData;

/// <summary>Lootbox tickets, boxes bought or granted but not opened, and the supply-delivery slots.</summary>
public partial class LootBoxes
{
    /// <summary>Unopened tickets.</summary>
    public int cnt;
    public int fp;
    /// <summary>Tickets used.</summary>
    public int used;
    public Dictionary<long, PendingData>? pend;
    public Dictionary<int, LootboxDeliveryRewardData>? slots;
}
