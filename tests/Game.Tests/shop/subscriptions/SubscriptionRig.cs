/*
 * Builds the object graph that the subscription tests run on: event and dictionary assets,
 * metadata for two priced subscriptions, and factories that wire subscriptions and components to
 * them. The factories hand out the same instances, so a record, balance or event changed by one
 * component is seen by the others of the same rig. A test fills Saves through Document, builds the
 * parts it needs, and then reads the public fields to check the outcome.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Subscriptions;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;

namespace Game.Tests.Shop.Subscriptions;

/// <summary>The two subscriptions with their configuration ("100" and "101": price and term), the saved records and the timers' dictionaries.</summary>
internal sealed class SubscriptionRig
{
    /// <summary>
    /// Sixty minutes in milliseconds; the terms below are multiples of it, so they can be added
    /// directly to a clock value.
    /// </summary>
    public const long Hour = 3_600_000;
    public const long DailyCost = 50;
    public const long DailyDuration = 24 * Hour;
    public const long PremiumCost = 120;
    public const long PremiumDuration = 7 * 24 * Hour;

    /// <summary>
    /// The order of these names is a contract: Config supplies its values by position, and Key
    /// turns a name into its index here.
    /// </summary>
    public readonly EnumType Keys = DataAssets.Enum("SubscriptionKeys", "Cost", "Duration", "Reward", "Trial", "Template");
    public readonly SimpleSubscriptionDictionary Saves = ConfigAsset.Create<SimpleSubscriptionDictionary>("SubscriptionSaves");
    public readonly RuntimeLongEventDictionary Timers = ConfigAsset.Create<RuntimeLongEventDictionary>("SubscriptionTimers");
    public readonly RuntimeBoolEventDictionary Running = ConfigAsset.Create<RuntimeBoolEventDictionary>("SubscriptionTimersRunning");
    public readonly StringQueue Ended = ConfigAsset.Create<StringQueue>("SubscriptionEndedQueue");
    /// <summary>
    /// Given to both the timer and the auto-buy as m_BoughtSubscription, which is how a due renewal
    /// passes between them.
    /// </summary>
    public readonly StringEvent Due = ConfigAsset.Create<StringEvent>("BoughtSubscription");
    public readonly StringEvent EndedKey = ConfigAsset.Create<StringEvent>("SubscriptionEnded");
    public readonly LongEvent Diamonds = ConfigAsset.Create<LongEvent>("Diamonds");
    public readonly IntEvent PassCount = ConfigAsset.Create<IntEvent>("DailyPassCount");
    public readonly MetaObjectContainer Meta;

    /// <summary>
    /// Only "100" takes the trial argument; "101" has a trial of 0. Meta is built in the body
    /// because Config reads Keys, which the field initializers have set by then.
    /// </summary>
    public SubscriptionRig(long trial = 2 * Hour)
    {
        Meta = DataAssets.Metas(Config("100", DailyCost, DailyDuration, 10, trial), Config("101", PremiumCost, PremiumDuration, 25, 0));
    }

    /// <summary>
    /// "Cost" gives index 0 and "Duration" index 1. A misspelt name is not rejected here, since
    /// IndexOf returns -1 for it.
    /// </summary>
    public EnumValue Key(string name) => new(Keys, Keys.m_EnumValues.ToList().IndexOf(name));

    /// <summary>
    /// The five values must follow the order of Keys: cost, duration, reward, trial, template.
    /// Swapping two of the numbers would still compile but give a subscription the wrong price or
    /// term.
    /// </summary>
    private MetaObject Config(string name, long cost, long duration, long reward, long trial)
        => DataAssets.Meta(name, DataAssets.Linked(new EnumLinkedData(Keys, new Value?[]
            { DataAssets.Long(cost), DataAssets.Long(duration), DataAssets.Long(reward), DataAssets.Long(trial), DataAssets.Text("Subscriptions/Card") })));

    public DailyPassSubscription Daily(bool requiresVictory = false)
    {
        var daily = ConfigAsset.Create<DailyPassSubscription>("DailyPass");
        Wire(daily, requiresVictory);
        daily.m_DailyPassCount = PassCount;
        return daily;
    }

    /// <summary>
    /// Called without arguments, it stores an empty reward array, not null. The visibility event is
    /// created for each call, so a test must read it from the returned object.
    /// </summary>
    public PremiumSubscription Premium(params PremiumSubscription.Rewards[] rewards)
    {
        var premium = ConfigAsset.Create<PremiumSubscription>("Premium");
        Wire(premium, false);
        premium.m_VisiblePremiumRewards = ConfigAsset.Create<BoolEvent>();
        premium.m_Rewards = rewards;
        return premium;
    }

    /// <summary>
    /// Both subscription kinds pay from the same Diamonds and renew in the same Saves. Price and
    /// term are not copied onto the subscription; it gets the metadata and the two keys to look
    /// them up.
    /// </summary>
    private void Wire(BaseSubscription subscription, bool requiresVictory)
    {
        subscription.m_RequiresVictory = requiresVictory;
        subscription.m_Diamonds = Diamonds;
        subscription.m_SubscriptionDictionary = Saves;
        subscription.m_SubscriptionMeta = Meta;
        subscription.m_CostEnum = Key("Cost");
        subscription.m_DurationEnum = Key("Duration");
    }

    /// <summary>
    /// The renewal switch is written through on, and the tests read it back as renew.
    /// </summary>
    public static SimpleSubscription Record(long expire, bool renew) => new() { expire = (ulong)expire, on = renew };

    /// <summary>A document's subscriptions, replacing the whole dictionary as each parse does.</summary>
    public void Document(params (string Key, SimpleSubscription Record)[] records)
        => Saves.SetDictionary(records.ToDictionary(r => r.Key, r => r.Record, StringComparer.Ordinal));

    /// <summary>
    /// Fields are assigned by their names as strings while the holder is inactive, so a renamed
    /// field has to be changed here by hand. Activation comes last, once the references are in
    /// place.
    /// </summary>
    public SubscriptionTimer Timer()
    {
        var holder = UiKit.Inactive("SubscriptionTimer");
        var timer = holder.AddComponent<SubscriptionTimer>().Set("m_SubscriptionSaves", Saves).Set("m_SubscriptionTimers", Timers)
            .Set("m_SubscriptionTimersRunning", Running).Set("m_SubscriptionEndedQueue", Ended).Set("m_BoughtSubscription", Due)
            .Set("m_SubscriptionEnded", EndedKey);
        holder.SetActive(true);
        return timer;
    }

    /// <summary>
    /// Shares EndedKey and Ended with the timer, so an end caused by a failed payment arrives on
    /// the same event and queue as an ordinary expiry.
    /// </summary>
    public AutoBuySubscription AutoBuy()
    {
        var holder = UiKit.Inactive("AutoBuySubscription");
        var enums = new AutoBuySubscription.Enums { m_Cost = Key("Cost"), m_Duration = Key("Duration") };
        var auto = holder.AddComponent<AutoBuySubscription>().Set("m_SubscriptionEnded", EndedKey).Set("m_Currency", Diamonds)
            .Set("m_BoughtSubscription", Due).Set("m_Subscriptions", Saves).Set("m_SubscriptionData", Meta)
            .Set("m_SubscriptionEndedQueue", Ended).Set("m_Enums", enums);
        holder.SetActive(true);
        return auto;
    }
}
