using System.Globalization;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.VarnexData;
using SOEvents;
using EState = Fennick.UI.Elements.BuyableDeliveryDisplay.EState;

namespace Fennick.UI.MainMenu;

/// <summary>
/// One option's row of the item upgrade window: the next level with its gain, its price and its delivery time, or the
/// level being delivered with the price of finishing it now, interpolated in the item's delivery table.
/// </summary>
public class UpgradeRowDisplay : SceneComponent
{
    [Serializable]
    public class EnumFields
    {
        public EnumValue m_StatValue = new();
        public EnumValue m_DeliveryTime = new();
        public EnumValue m_GoldCost = new();
        public EnumValue m_DiamondCost = new();
        public EnumValue m_InstantCost = new();
        public EnumValue m_DeliveryTableTime = new();
        public EnumValue m_DeliveryTableDiamond = new();
    }

    /// <summary>One row of a delivery table: seconds of delivery left and the diamonds to finish at that point.</summary>
    public readonly struct Delivery
    {
        public readonly long m_Time;
        public readonly long m_Diamond;

        public Delivery(long time, long diamond)
        {
            m_Time = time;
            m_Diamond = diamond;
        }

        public static Delivery Read(EnumLinkedContainer? row, EnumValue timeEnumValue, EnumValue diamondEnumValue)
            => new(ToLong(row?.Get(timeEnumValue)), ToLong(row?.Get(diamondEnumValue)));
    }

    [SerializeField] private string m_Option = "a";
    [SerializeField] private EItemType m_VarnexCommand;
    [SerializeField] private EnumFields m_Enums = new();
    [SerializeField] private UpgradeDataVariable m_SaveInfo;
    [SerializeField] private MetaObjectEvent m_SelectedItem;
    [SerializeField] private MetaObjectEvent m_SelectedDeliveryTable;
    [SerializeField] private EnumLinkedContainerEvent m_SelectedUpgrade;
    [SerializeField] private BoolEvent? m_Upgrading;
    [SerializeField] private FloatEvent? m_StatValue;
    [SerializeField] private IntEvent? m_UpgradeLevel;
    [SerializeField] private BoolEvent? m_HasUpgrade;
    [SerializeField] private BuyableDeliveryDisplay m_Button;
    [SerializeField] private LongEvent? m_PremiumCost;
    [SerializeField] private LongEvent? m_DeliveryDuration;
    [SerializeField] private LongEvent? m_DeliveryLeftTimestamp;
    [SerializeField] private LongEvent? m_DeliveryEndTimestamp;
    [SerializeField] private DoubleEvent? m_DeliveryBonus;
    [SerializeField] private StringLongDictionary? m_UpgradeEndTimestamps;

    [NonSerialized] private long m_FinishPrice = -1;
    [NonSerialized] private Action? m_OnRefresh;
    [NonSerialized] private Action? m_OnLeft;

    private Action onRefresh => m_OnRefresh ??= Refresh;
    private Action onLeft => m_OnLeft ??= OnDeliveryLeftChange;

    public string option => m_Option;

    protected override void Awake()
    {
        m_Button?.SetCurrency(EState.Buying, ECurrencyType.Diamond);
    }

    protected override void OnEnable()
    {
        m_SelectedUpgrade?.Register(onRefresh);
        m_DeliveryLeftTimestamp?.Register(onLeft);
        Refresh();
        UpdateFinishPrice();
    }

    protected override void OnDisable()
    {
        m_SelectedUpgrade?.Unregister(onRefresh);
        m_DeliveryLeftTimestamp?.Unregister(onLeft);
    }

    /// <summary>Shows the selected row: its gain, level, prices and, while it is delivered, the time left.</summary>
    public void Refresh()
    {
        var row = m_SelectedUpgrade?.value;
        m_HasUpgrade?.SetValue(row != null);
        var save = m_SaveInfo?.m_Value;
        if (row == null)
        {
            m_PremiumCost?.SetValue(0);
            m_UpgradeLevel?.SetValue(save?.upgradeLevel ?? 0);
            return;
        }
        float stat;
        int seconds, gold, diamond, instant;
        try
        {
            const string owner = nameof(UpgradeRowDisplay);
            stat = Value.ReadValue<FloatValue, float>(row, m_Enums.m_StatValue, owner, "stat");
            seconds = Value.ReadValue<IntValue, int>(row, m_Enums.m_DeliveryTime, owner, "deliveryTime");
            gold = Value.ReadValue<IntValue, int>(row, m_Enums.m_GoldCost, owner, "gold");
            diamond = Value.ReadValue<IntValue, int>(row, m_Enums.m_DiamondCost, owner, "diamond");
            instant = Value.ReadValue<IntValue, int>(row, m_Enums.m_InstantCost, owner, "instant");
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"UpgradeRowDisplay::Refresh row {row.name}: {e.Message}", this);
            return;
        }
        m_DeliveryDuration?.SetValue(GetDuration(seconds, m_DeliveryBonus?.value ?? 0));

        long now = Utils.Time.GetCurrentTimeMillis();
        long delivery = save?.delivery ?? 0;
        long left = delivery - now;
        m_DeliveryLeftTimestamp?.SetValue(left);
        m_DeliveryEndTimestamp?.SetValue(delivery);

        if (m_Button != null)
        {
            m_Button.SetCurrency(EState.NotBought, diamond > 0 ? ECurrencyType.Diamond : ECurrencyType.Gold);
            m_Button.SetCost(EState.NotBought, diamond > 0 ? diamond : gold);
            m_Button.OnTimeChange(left > 0 ? left : -1, false);
            m_Button.SetState(left > 0 ? EState.Buying : EState.NotBought);
            m_Button.active = left > 0 || !(m_Upgrading?.value ?? false);
        }
        if (!int.TryParse(row.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
            Log.Error($"UpgradeRowDisplay::Refresh row {row.name} is not named by its level", this);
        m_UpgradeLevel?.SetValue(index + 1);
        m_StatValue?.SetValue(stat);
        m_PremiumCost?.SetValue(instant);
    }

    /// <summary>
    /// A new delivery's length: the row's seconds in milliseconds less the bonus share, in 64 bits so that
    /// long deliveries do not wrap.
    /// </summary>
    public static long GetDuration(int seconds, double bonus)
    {
        long duration = seconds * 1000L;
        return duration - Utils.Common.GetBonusCompensation(duration, bonus);
    }

    private void OnDeliveryLeftChange()
    {
        UpdateFinishPrice();
        m_Button?.OnTimeChange(m_DeliveryLeftTimestamp?.value ?? 0, true);
    }

    /// <summary>The diamonds that finish the running delivery now; when it has run out the whole window refreshes.</summary>
    private void UpdateFinishPrice()
    {
        if (m_DeliveryLeftTimestamp == null)
            return;
        long left = m_DeliveryLeftTimestamp.value;
        if (left > 0)
        {
            long price = GetCost(m_SelectedDeliveryTable?.value?.value as MetaContainer, left, m_Enums.m_DeliveryTableTime, m_Enums.m_DeliveryTableDiamond);
            // the countdown raises every frame; the price moves far less often
            m_PremiumCost?.SetUniqueValue(price);
            if (m_Button != null && price != m_FinishPrice)
            {
                m_FinishPrice = price;
                m_Button.SetCost(EState.Buying, price);
            }
        }
        else if (m_Button != null && m_Button.GetState() == EState.Buying)
        {
            m_Button.SetState(EState.NotBought);
            m_SelectedItem?.Raise();
        }
    }

    /// <summary>Bound to the row's button: starts a delivery of the next level, or finishes the running one now.</summary>
    public void Upgrade()
    {
        if (m_Button == null)
            return;
        var (currency, cost) = m_Button.GetCost();
        if (!m_Button.TryBuy(out var previous))
            return;
        var item = m_SelectedItem?.value;
        var save = m_SaveInfo?.m_Value;
        if (item == null || save == null)
        {
            Log.Error($"UpgradeRowDisplay::Upgrade no item or save on {name}", this);
            return;
        }
        long now = Utils.Time.GetCurrentTimeMillis();
        int upgradeType = VarnexUpgrade.GetUpgradeType(m_VarnexCommand, -1);
        var request = new VarnexUpgrade.RequestData(m_VarnexCommand, item.name, upgradeType, m_Option, now);
        var delta = new VarnexUpgrade.Delta.DeltaData(Tuple.Create(currency, cost), m_VarnexCommand, item.name, m_Option, upgradeType);
        if (previous == EState.Buying)
        {
            VarnexUpgrade.SendDelivery(request, delta);
            save.delivery = 0;
            m_UpgradeEndTimestamps?.Remove(item.name);
        }
        else
        {
            long end = now + (m_DeliveryDuration?.value ?? 0);
            VarnexUpgrade.SendSimple(request, delta, end);
            save.upgradeLevel = save.upgradeLevel + 1;
            save.delivery = end;
            m_UpgradeEndTimestamps?.Set(item.name, end);
        }
        m_SelectedItem?.Raise();
    }

    /// <summary>
    /// The diamonds to finish a delivery with <paramref name="time"/> ms left, interpolated between the table's rows
    /// around the whole seconds left; −1 without a table, rows or time left.
    /// </summary>
    public static long GetCost(MetaContainer? deliveryTable, long time, EnumValue timeEnumValue, EnumValue diamondEnumValue)
    {
        if (deliveryTable == null || time <= 0 || deliveryTable.lenght == 0)
            return -1;
        long seconds = time / 1000;
        GetMinMax(deliveryTable, seconds, out var min, out var max, timeEnumValue, diamondEnumValue);
        float f = (float)(seconds - min.m_Time) / (float)(max.m_Time - min.m_Time);
        if (float.IsNaN(f) || f > 1f)
            f = 1f;
        else if (f < 0f)
            f = 0f;
        float low = min.m_Diamond;
        float high = max.m_Diamond;
        return (long)MathF.Ceiling(low + (high - low) * f);
    }

    /// <summary>min: the last row at or below <paramref name="time"/> (else the first); max: the first row above it (else the last).</summary>
    public static void GetMinMax(MetaContainer deliveryTable, long time, out Delivery min, out Delivery max, EnumValue timeEnumValue, EnumValue diamondEnumValue)
    {
        min = Delivery.Read(deliveryTable[0] as EnumLinkedContainer, timeEnumValue, diamondEnumValue);
        max = Delivery.Read(deliveryTable[deliveryTable.lenght - 1] as EnumLinkedContainer, timeEnumValue, diamondEnumValue);
        for (int i = 0; i < deliveryTable.lenght; i++)
        {
            var row = Delivery.Read(deliveryTable[i] as EnumLinkedContainer, timeEnumValue, diamondEnumValue);
            if (row.m_Time > time)
            {
                max = row;
                break;
            }
            min = row;
        }
    }

    private static long ToLong(Value? value) => value switch
    {
        IntValue i => i.value,
        LongValue l => l.value,
        _ => 0,
    };
}
