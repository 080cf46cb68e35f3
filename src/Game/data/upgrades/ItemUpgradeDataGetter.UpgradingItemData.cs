namespace Fennick.Configs;

public partial class ItemUpgradeDataGetter
{
    /// <summary>One running delivery: milliseconds left and the item's name.</summary>
    public class UpgradingItemData
    {
        public long timeLeft;
        public string itemName;

        public UpgradingItemData(long timeLeft, string itemName)
        {
            this.timeLeft = timeLeft;
            this.itemName = itemName;
        }
    }
}
