using Fennick.Backend;
using Fennick.VarnexData;
using Newtonsoft.Json;
using System.Globalization;

namespace Fennick;

/// <summary>
/// The three upgrade commands of an item's option: start a timed delivery, buy the level at once, or claim a
/// delivery that is due or paid off. The screen has already spent the price and changed its own state.
/// </summary>
public abstract class VarnexUpgrade : VarnexBase
{
    public static bool s_WaitResponse = false;

    /// <summary>The upgrade slot of each item kind by its number; weapons choose theirs in the weapon window.</summary>
    public static readonly int[] s_ItemUpgrades = [-1, 6, 6, 7, -1, -1];

    private static readonly EconomyFrame s_UpgradeFrame = new(nameof(VarnexUpgrade), "upgrade", false, false, true, true);
    private static readonly EconomyFrame s_InstantFrame = s_UpgradeFrame with { Name = "instantupgrade" };
    private static readonly EconomyFrame s_DeliveryFrame = s_UpgradeFrame with { Name = "deliveryupgrade" };

    /// <summary>The payload of all three commands; an absent option or id is left out.</summary>
    [JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
    public class RequestData
    {
        public int type;
        public int upgrade;
        public long now;
        public string? path;
        public string? id;

        public RequestData(EItemType itemType, string? id, int upgradeType, string? path, long now)
        {
            type = (int)itemType;
            this.id = id;
            upgrade = upgradeType;
            this.path = path;
            this.now = now;
        }
    }

    /// <summary>The expected change: the price, and "item.upgrade.option.lvl" / ".delivery" in the item kind's dictionary.</summary>
    public class Delta : VarnexItemDelta
    {
        public static readonly string l_Format = "{0}.{1}.{2}.{3}";

        /// <summary>What the delta is built from; never sent.</summary>
        public class DeltaData
        {
            public Tuple<ECurrencyType, long>? m_Cost;
            public EItemType m_Type;
            public string m_Name;
            public int m_Upgrade;
            public string m_Option;

            public DeltaData(Tuple<ECurrencyType, long>? cost, EItemType type, string name, string option, int upgrade)
            {
                m_Cost = cost;
                m_Type = type;
                m_Name = name;
                m_Option = option;
                m_Upgrade = upgrade;
            }
        }

        public Delta()
        {
        }

        public Delta(Tuple<ECurrencyType, long>? cost)
            : base(cost)
        {
        }

        public void AddLvlDelta(DeltaData data, int lvl) => Put(data, s_Lvl, lvl);

        public void AddDeliveryDelta(DeltaData data, long timestamp) => Put(data, s_Delivery, timestamp);

        public override bool Equal(VarnexDelta? data) => data is Delta other && ItemsEqual(other);

        private void Put(DeltaData data, string part, long value)
        {
            var dictionary = GetDictionary(data.m_Type);
            if (dictionary != null)
            {
                dictionary[string.Format(CultureInfo.InvariantCulture, l_Format, data.m_Name, data.m_Upgrade, data.m_Option, part)] = value;
            }
        }
    }

    /// <summary>The item kind's upgrade slot when it has one, else <paramref name="defaultValue"/>.</summary>
    public static int GetUpgradeType(EItemType itemType, int defaultValue)
    {
        int index = (int)itemType;
        return index >= 0 && index < s_ItemUpgrades.Length && s_ItemUpgrades[index] > 0 ? s_ItemUpgrades[index] : defaultValue;
    }

    /// <summary>Starts a timed upgrade ending at <paramref name="timestamp"/> (ms since the Unix epoch).</summary>
    public static void SendSimple(RequestData request, Delta.DeltaData deltaData, long timestamp)
        => TrySend(nameof(VarnexUpgrade), () =>
        {
            var delta = new Delta(deltaData.m_Cost);
            delta.AddLvlDelta(deltaData, 1);
            delta.AddDeliveryDelta(deltaData, timestamp);
            Send(request, s_UpgradeFrame, delta);
        });

    /// <summary>Buys the next level without a delivery.</summary>
    public static void SendInstant(RequestData request, Delta.DeltaData deltaData)
        => TrySend(nameof(VarnexUpgrade), () =>
        {
            var delta = new Delta(deltaData.m_Cost);
            delta.AddLvlDelta(deltaData, 1);
            Send(request, s_InstantFrame, delta);
        });

    /// <summary>Claims a delivery whose end has passed, or finishes a running one for the given price.</summary>
    public static void SendDelivery(RequestData request, Delta.DeltaData deltaData)
        => TrySend(nameof(VarnexUpgrade), () =>
        {
            var delta = new Delta(deltaData.m_Cost);
            delta.AddDeliveryDelta(deltaData, 0);
            Send(request, s_DeliveryFrame, delta);
        });

    private static void Send(RequestData request, EconomyFrame frame, Delta delta) => SendEconomy<Delta>(frame with { WaitResponse = s_WaitResponse }, request, delta);
}
