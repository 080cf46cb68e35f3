/*
 * Builds the object graph the delivery tests share: one slot model, the config tables around it
 * and one instance of each event channel. The constructor fills the tables; a test then sets the
 * slots and asks for a window of cards or a timer. Their fields are wired to those same instances,
 * so whatever a component writes can be read straight from the rig. The tables line up by index:
 * type i has time i, cost i and i + 1 boxes. Slots should be set before a component is built if
 * its first pass has to see them.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;

namespace Game.Tests.Shop.Delivery;

/// <summary>
/// The slot model, three delivery types (1, 2 and 3 boxes; 1 h, 4 h and 8 h; instant 10, 50 and 80 diamonds at tier 0)
/// and the shared channels of the cards, the timer and the receiver.
/// </summary>
internal sealed class DeliveryRig
{
    /// <summary>
    /// Milliseconds, indexed by the id of a slot record. Tests derive expected ends from it: a
    /// delivery of id 2 started at Now ends at Now + 28,800,000.
    /// </summary>
    public static readonly long[] Times = { 3_600_000, 14_400_000, 28_800_000 };
    public static readonly long[] Costs = { 10, 50, 80 };

    /// <summary>
    /// The order of these names is a contract: each EnumLinkedData below passes its values by
    /// position, so Time is the first value and Reduction the sixth. Inserting a name in the middle
    /// would shift every table built here.
    /// </summary>
    public readonly EnumType Keys = DataAssets.Enum("DeliveryKeys", "Time", "Count", "Image", "Phrase", "Cost", "Reduction");
    public readonly BoolEvent PassRunning = ConfigAsset.Create<BoolEvent>("DailyPassRunning");
    public readonly LootboxDeliveryData Data = ConfigAsset.Create<LootboxDeliveryData>("LootboxDeliveries");
    public readonly LootboxRewardData Rewards = ConfigAsset.Create<LootboxRewardData>("LootboxRewards");
    public readonly LongEvent TimeLeft = ConfigAsset.Create<LongEvent>("DeliveryTimeLeft");
    public readonly BoolEvent Running = ConfigAsset.Create<BoolEvent>("DeliveryRunning");
    public readonly BoolEvent Claimable = ConfigAsset.Create<BoolEvent>("DeliveryClaimable");
    public readonly BoolEvent Badge = ConfigAsset.Create<BoolEvent>("DeliveryNotification");
    public readonly FloatEvent Progress = ConfigAsset.Create<FloatEvent>("DeliveryProgress");
    public readonly LongEvent EndTimestamp = ConfigAsset.Create<LongEvent>("DeliveryEnd");
    public readonly SOEvent Recheck = ConfigAsset.Create<SOEvent>("DeliveryRecheck");
    public readonly SOEvent AutoRecheck = ConfigAsset.Create<SOEvent>("AutoDeliveryRecheck");
    public readonly SOEvent DocumentParsed = ConfigAsset.Create<SOEvent>("PlayerDataReceived");
    public readonly SOEvent OpenLootboxes = ConfigAsset.Create<SOEvent>("OpenLootboxWindow");
    public readonly SOEvent ClosePopup = ConfigAsset.Create<SOEvent>("ClosePopup");
    public readonly BoolEvent FromDelivery = ConfigAsset.Create<BoolEvent>("LootboxEnteredFromDelivery");
    public readonly IntEvent Available = ConfigAsset.Create<IntEvent>("LootboxAvailable");
    public readonly IntEvent TotalAvailable = ConfigAsset.Create<IntEvent>("LootboxTotalAvailable");
    public readonly LongEvent Diamonds = ConfigAsset.Create<LongEvent>("Diamond");
    public readonly PopupDataList Popups = ConfigAsset.Create<PopupDataList>("Popups");
    public readonly MetaObjectContainer Types;
    public readonly MetaObjectContainer Tiers;
    public readonly MetaObjectContainer Reductions;

    public DeliveryRig()
    {
        // The model reads the same flag instance that tests flip, so setting PassRunning.value is
        // enough to change what the model sees.
        Data.m_DailyPassRunning = PassRunning;
        // Type i fills just the first two positions, time and count: i = 2 gives 28,800,000 ms and
        // 3 boxes. Image and phrase stay null, so a card built from these types has neither.
        Types = DataAssets.Metas(Enumerable.Range(0, 3).Select(i => DataAssets.Meta("Delivery" + i,
            DataAssets.Linked(new EnumLinkedData(Keys, DataAssets.Long(Times[i]), DataAssets.Int(i + 1), null, null, null, null)))).ToArray());
        Tiers = DataAssets.Metas(Enumerable.Range(0, 3).Select(i =>
        {
            // Tiers are nested one level deeper than types: the outer index is the delivery type,
            // the inner one the tier. Each type has a single tier, which is why records use tier
            // 0.
            var tiers = ConfigAsset.Create<MetaContainer>();
            tiers.m_Data = new BaseMetaData?[] { DataAssets.Linked(new EnumLinkedData(Keys, null, null, null, null, DataAssets.Long(Costs[i]), null)) };
            return DataAssets.Meta("DeliveryTier" + i, tiers);
        }).ToArray());
        // One shortening per difficulty, in ms. Difficulty counts from 1, so difficulty 1 takes
        // the first entry, 300,000; with 2 wins and a pass count of 1 that makes 900,000.
        Reductions = DataAssets.Metas(new long[] { 300_000, 450_000, 600_000 }.Select((r, i) => DataAssets.Meta("Reduction" + i,
            DataAssets.Linked(new EnumLinkedData(Keys, null, null, null, null, null, DataAssets.Long(r))))).ToArray());
    }

    /// <summary>
    /// Finds the position by name in the list above. IndexOf gives -1 for a name that is not there
    /// and nothing here checks it, so a misspelt name surfaces later, in the component that uses
    /// the key.
    /// </summary>
    public EnumValue Key(string name) => new(Keys, Keys.m_EnumValues.ToList().IndexOf(name));

    /// <summary>
    /// A null end means the delivery waits and has not been started; a number is its end in Unix
    /// milliseconds. Each ticket becomes a key of the pending map, so passing the same ticket twice
    /// throws in ToDictionary.
    /// </summary>
    public static LootboxDeliveryRewardData Record(int id, long? end = null, params long[] tickets)
        => new() { id = id, tier = 0, end = end, pend = tickets.ToDictionary(t => t, _ => new LootBoxes.PendingData()) };

    /// <summary>
    /// Hands the model a whole new map instead of adding to the old one, so slots left out of the
    /// call are gone. Calling it without arguments means all slots are free; a repeated key throws.
    /// </summary>
    public void Slots(params (int Key, LootboxDeliveryRewardData Record)[] slots) => Data.Initialize(slots.ToDictionary(s => s.Key, s => s.Record));

    public sealed record Card(LootboxDeliveryCard Component, Text Timer, BuyableDisplay Instant, Text InstantText);

    /// <summary>A window with one card per slot; the last one carries the pass flag when asked.</summary>
    public (LootboxDeliveryWindow Window, Card[] Cards) Window(int cards, BoolEvent? passFlagOnLast = null)
    {
        var currencies = ConfigAsset.Create<LongSOEventContainer>("Currencies");
        // Order matters here as well: the price display gets a list with gold at 0 and diamonds at
        // 1, the latter being the rig's own channel, so a test can set the balance a card sees.
        currencies.m_Data = new[] { ConfigAsset.Create<LongEvent>("Gold"), Diamonds };
        // The root stays inactive until the whole tree is wired; otherwise cards would come alive
        // with unset fields.
        var root = UiKit.Inactive("Deliveries", rect: true);
        var made = new Card[cards];
        var enums = new LootboxDeliveryCard.Enums
        {
            m_DeliveryTime = Key("Time"), m_DeliveryCount = Key("Count"), m_Image = Key("Image"), m_Phrase = Key("Phrase"), m_DeliveryCost = Key("Cost"),
        };
        for (int i = 0; i < cards; i++)
        {
            var card = UiKit.RectObject("Card" + i, root.transform);
            var instant = UiKit.RectObject("Instant", card.transform);
            var instantText = UiKit.RectObject("Price", instant.transform).AddComponent<Text>();
            var price = instant.AddComponent<BuyableDisplay>().Set("m_Currencies", currencies).Set("m_PopupOrder", Popups).Set("m_Text", instantText);
            // One object per delivery state, in the order Enum.GetValues returns, which is by
            // numeric value.
            var states = Enum.GetValues<LootboxDeliveryCard.DeliveryState>().Select(s => UiKit.RectObject(s.ToString(), card.transform)).ToArray();
            // The full list goes in once as the set of all state objects, then again as one
            // single-object group per state. Group i therefore holds the object named after the
            // i-th state, and a test can tell the state from which object is active.
            var ui = new LootboxDeliveryCard.UI
            {
                m_TimerText = UiKit.RectObject("Timer", card.transform).AddComponent<Text>(),
                m_InstantDelivery = price,
                m_AllObjects = new LootboxDeliveryCard.UI.StateObjects { m_Objects = states },
                m_StateObjects = states.Select(s => new LootboxDeliveryCard.UI.StateObjects { m_Objects = new SceneObject?[] { s } }).ToArray(),
            };
            var component = card.AddComponent<LootboxDeliveryCard>().Set("m_UI", ui).Set("m_Enums", enums).Set("m_Data", Data)
                .Set("m_RewardData", Rewards).Set("m_DeliveryTimeLeft", TimeLeft).Set("m_DeliveryRunning", Running)
                .Set("m_DeliveryRecheck", Recheck).Set("m_RequestOpenLooboxes", OpenLootboxes).Set("m_ClosePopup", ClosePopup)
                .Set("m_Available", Available).Set("m_TotalAvailable", TotalAvailable).Set("m_OpenedFromDelivery", FromDelivery);
            // The other cards keep this field unset, which is how an ordinary slot differs from
            // the pass slot. With a null argument no card gets the flag.
            if (passFlagOnLast != null && i == cards - 1)
                component.Set("m_DailyPassActive", passFlagOnLast);
            made[i] = new Card(component, ui.m_TimerText, price, instantText);
        }
        var window = root.AddComponent<LootboxDeliveryWindow>().Set("m_Data", Data).Set("m_DeliveryTypes", Types).Set("m_DeliveryTiers", Tiers);
        // Activation comes after the window component is added, so cards and window start together
        // with the model and tables in place.
        root.SetActive(true);
        return (window, made);
    }

    /// <summary>
    /// Call it after Slots when the test checks the state derived from existing records. Results
    /// arrive through the rig's channels, so the returned component is rarely needed.
    /// </summary>
    public LootboxDeliveryTimer Timer()
    {
        var holder = UiKit.Inactive("DeliveryTimer");
        var timer = holder.AddComponent<LootboxDeliveryTimer>().Set("m_LootboxDeliveryData", Data).Set("m_LootboxDeliveryTypes", Types)
            .Set("m_TimeLeft", TimeLeft).Set("m_DeliveryProgress", Progress).Set("m_DeliveryClaimable", Claimable)
            .Set("m_DeliveryNotification", Badge).Set("m_DeliveryRunning", Running).Set("m_DeliveryRecheck", Recheck)
            .Set("m_AutoDeliveryRecheck", AutoRecheck).Set("m_PlayerDataReceived", DocumentParsed).Set("m_EndTimestamp", EndTimestamp)
            .Set("m_DeliveryTime", Key("Time"));
        // Last on purpose: the component has to find its model, types and channels set when it
        // becomes active.
        holder.SetActive(true);
        return timer;
    }
}
