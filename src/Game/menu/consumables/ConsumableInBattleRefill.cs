/*
 * Refills the followed consumable from the player's local balances while a match runs. OnZero does
 * the work: it finds the price row for the tier and refill size, picks a currency through
 * RecheckIfCanBuy, then takes the cost and adds the row's amount. It is reached from the base
 * class when the count or the id changes, and from the match flag.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.Consumable;

/// <summary>
/// During a match, buys the selected refill of the followed consumable when it runs out: gold when affordable, else
/// diamonds. Local only: the match end's document brings the backend's own count.
/// </summary>
public class ConsumableInBattleRefill : ConsumableActive
{
    [SerializeField] private BoolEvent m_MatchRunning;
    [SerializeField] private MetaObjectContainer m_TierCosts;
    [SerializeField] private LongSOEventContainer m_Currencies;
    [SerializeField] private EnumValue m_GoldEnum = new();
    [SerializeField] private EnumValue m_DiamondsEnum = new();
    [SerializeField] private EnumValue m_CountEnum = new();

    [NonSerialized] private Action? m_OnMatch;

    /// <summary>
    /// Sharing OnZero with the match flag lets a consumable that is already empty when the match
    /// starts be refilled as well.
    /// </summary>
    private Action onMatch => m_OnMatch ??= OnZero;

    protected override void OnCreate() => m_MatchRunning?.Register(onMatch);

    protected override void OnDestroyed() => m_MatchRunning?.Unregister(onMatch);

    protected override void ChangeItem(string id)
    {
    }

    protected override void OnCount(long count)
    {
    }

    protected override void OnZero()
    {
        var consumable = m_ActiveData;
        // The count is checked again because the match flag calls this whatever the count is.
        if (m_MatchRunning == null || !m_MatchRunning.value || consumable == null || !consumable.IsRefillEnabled() || consumable.m_Count.value >= 1)
            return;
        const string owner = nameof(ConsumableInBattleRefill);
        if (GetPriceMeta(m_TierCosts, consumable) is not { } row)
        {
            Log.Error($"{owner}::OnZero {consumable.id} has no refill price for tier {consumable.m_Tier.value} and size {consumable.m_Refill.value}", this);
            return;
        }
        // A price missing from the row becomes 0, which CanBuy refuses, so that currency is simply
        // not offered.
        long gold = row.Get(m_GoldEnum) is LongValue g ? g.value : 0;
        long diamonds = row.Get(m_DiamondsEnum) is LongValue d ? d.value : 0;
        if (!RecheckIfCanBuy(gold, diamonds, m_Currencies, out var cost))
            return;
        long amount = row.Get(m_CountEnum) is LongValue c ? c.value : 0;
        // Not null here: RecheckIfCanBuy answers true only after finding this same balance.
        var balance = Balance(m_Currencies, cost.Item1)!;
        balance.value -= cost.Item2;
        consumable.m_Count.value += amount;
        // The purchased total grows along with the stock, as tier progress is measured on it.
        consumable.m_PurchasedCount.value += amount;
    }

    /// <summary>The refill row of the consumable's tier and refill size; none when the table lacks it.</summary>
    public static EnumLinkedContainer? GetPriceMeta(MetaObjectContainer? tierMeta, ConsumableData consumable)
    {
        // Looks up by id, then tier, then refill size; a missing or differently typed level turns
        // the result into null.
        var tiers = tierMeta?.Find(consumable.id)?.value as MetaContainer;
        var sizes = tiers?[consumable.m_Tier.value] as MetaContainer;
        return sizes?[(int)consumable.m_Refill.value] as EnumLinkedContainer;
    }

    /// <summary>Gold when affordable, else diamonds when affordable; a price of 0 is never affordable.</summary>
    public static bool RecheckIfCanBuy(long goldCost, long diamondCost, LongSOEventContainer? currencies, out Tuple<ECurrencyType, long> cost)
    {
        // With prices of 100 gold and 5 diamonds and balances of 80 and 10, gold fails and the
        // cost becomes 5 diamonds.
        if (CanBuy(currencies, ECurrencyType.Gold, goldCost))
        {
            cost = CreateCost(ECurrencyType.Gold, goldCost);
            return true;
        }
        if (CanBuy(currencies, ECurrencyType.Diamond, diamondCost))
        {
            cost = CreateCost(ECurrencyType.Diamond, diamondCost);
            return true;
        }
        cost = CreateCost(ECurrencyType.Gold, 0);
        return false;
    }

    public static bool CanBuy(LongSOEventContainer? currencies, ECurrencyType currency, long cost)
        => cost > 0 && Balance(currencies, currency) is { } balance && balance.value >= cost;

    public static Tuple<ECurrencyType, long> CreateCost(ECurrencyType currency, long cost) => Tuple.Create(currency, cost);

    /// <summary>
    /// The currency's enum number is its position in the container; a number out of range gives
    /// null, which CanBuy treats as not affordable.
    /// </summary>
    private static LongEvent? Balance(LongSOEventContainer? currencies, ECurrencyType currency)
        => currencies != null && (int)currency >= 0 && (int)currency < currencies.length ? currencies[(int)currency] : null;
}
