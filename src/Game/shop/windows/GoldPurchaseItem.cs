/*
 * Shows a gold pack's price, amount, deal badge and mask, and carries out its purchase. SetBase
 * reads the values from the meta data, keeping the amount in m_Count and the price in the buy
 * display. TryBuy later takes both from there, so SetBase has to run first. Once the display
 * accepts the spending, the gold is credited locally and the request goes out with the matching
 * delta.
 */
using Engine;
using Engine.UI;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.UI.Elements;
using Fennick.Utils;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>A gold pack bought with diamonds: spent locally, then sent to the backend with the change it expects.</summary>
public class GoldPurchaseItem : PurchaseNamedItem
{
    [Serializable]
    public class EnumValues
    {
        public EnumValue m_Gem = new();
        public EnumValue m_Deal = new();
        public EnumValue m_Count = new();
        public EnumValue m_Mask = new();
    }

    [Serializable]
    public class UIFields
    {
        public BuyableDisplay? m_Buy;
        public Text? m_Reward;
        public SceneObject? m_Deal;
        public Image? m_Mask;
        public ParticleSystem? m_Particle;
    }

    [SerializeField] private LongEvent? m_Reward;
    [SerializeField] private UIFields m_UIFields = new();
    [SerializeField] private EnumValues m_EnumValues = new();
    private long m_Count;

    public long count => m_Count;

    public override void SetBase(MetaObject? meta)
    {
        base.SetBase(meta);
        if (meta == null)
            return;
        // A value that is missing or of another type counts as 0.
        long price = (meta.Get(m_EnumValues.m_Gem) as LongValue)?.value ?? 0;
        m_Count = (meta.Get(m_EnumValues.m_Count) as LongValue)?.value ?? 0;
        // The fallback is -1 because 0 is a valid deal index; -1 hides the badge.
        int deal = (meta.Get(m_EnumValues.m_Deal) as IntValue)?.value ?? -1;
        m_UIFields.m_Buy?.SetCurrencyAndCost(ECurrencyType.Diamond, price);
        if (m_UIFields.m_Reward != null)
            m_UIFields.m_Reward.text = Common.SeparateThousands(m_Count, BuyableDisplay.ThousandsSeparator);
        ShowDeal(m_UIFields.m_Deal, deal);
        m_MaskValue.Set(meta.Get(m_EnumValues.m_Mask) as AssetReferenceValue, m_UIFields.m_Mask, m_UIFields.m_Particle, m_Created);
    }

    public override void TryBuy()
    {
        if (m_UIFields.m_Buy == null)
            return;
        // The cost is read before spending, and the same pair goes into the delta.
        var (currency, cost) = m_UIFields.m_Buy.GetCost();
        // A refused spend ends here, with no gold credited and nothing sent.
        if (!m_UIFields.m_Buy.TryBuy())
            return;
        if (m_Reward != null)
            m_Reward.value += m_Count;
        var delta = new VarnexPurchaseTiered.Delta(Tuple.Create(currency, cost));
        delta.Add(Tuple.Create(ECurrencyType.Gold, m_Count), false);
        VarnexPurchaseTiered.Send(new VarnexPurchaseTiered.RequestData(m_ItemId), delta);
    }
}
