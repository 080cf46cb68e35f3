/*
 * Checks how a finished delivery is noticed, announced and claimed, with each component built
 * alone and joined to the others by shared events. The timers copy delivery ends into m_Ends and
 * raise m_Finished when one passes; the queue lets one item at a time through to m_Shown; the
 * notice displays it and raises m_TimeUp, which frees the queue for the next. Claims run apart
 * from this path, when m_ClaimAll is raised. Time moves only by setting Clock.now or by Step, so
 * each test sets delivery ends relative to Now.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.UI.MainMenu;
using Game.Tests.Events;
using Game.Tests.Menu.Inventory;
using SOEvents;

namespace Game.Tests.Menu.Upgrades;

/// <summary>
/// Delivery claims, the delivery timers and the finish notices over the repository's upgrade state and item lists,
/// wired in code as the menu shell wires them, on a stepped frame loop against the recording fake.
/// </summary>
public sealed class UpgradeDeliveryTests : InventoryScreenTest
{
    /// <summary>
    /// These events are created for each test, so a test sees no listeners but those it has wired
    /// itself.
    /// </summary>
    private readonly SOEvent m_ClaimAll = ConfigAsset.Create<SOEvent>();
    private readonly BoolEvent m_SceneSwitch = ConfigAsset.Create<BoolEvent>();
    private readonly BoolEvent m_DocumentReceived = ConfigAsset.Create<BoolEvent>();
    /// <summary>
    /// Output of the timers and input of the queue; queue tests set it by hand in place of the
    /// timers.
    /// </summary>
    private readonly MetaObjectEvent m_Finished = ConfigAsset.Create<MetaObjectEvent>();
    /// <summary>
    /// Output of the queue and input of the notice.
    /// </summary>
    private readonly MetaObjectEvent m_Shown = ConfigAsset.Create<MetaObjectEvent>();
    /// <summary>
    /// Closes the notice and tells the queue to go on; tests without a notice raise it themselves.
    /// </summary>
    private readonly SOEvent m_TimeUp = ConfigAsset.Create<SOEvent>();
    /// <summary>
    /// Item name to delivery end in milliseconds. It has one entry per item, even if several of its
    /// options are on their way.
    /// </summary>
    private readonly StringLongDictionary m_Ends = ConfigAsset.Create<StringLongDictionary>();
    private readonly List<string> m_Announced = new();
    private readonly List<string?> m_ShownItems = new();

    public UpgradeDeliveryTests()
    {
        // The recorders register before any component is built, so they miss no announcement. An
        // event without an item is noted as "none", or as null in the shown list.
        m_Finished.Register(() => m_Announced.Add(m_Finished.value?.name ?? "none"));
        m_Shown.Register(() => m_ShownItems.Add(m_Shown.value?.name));
    }

    /// <summary>
    /// Returns the live entry of the repository's upgrade state, by slot and then option, so
    /// setting delivery on it sets up the case.
    /// </summary>
    private OwnedItemUpgrade.UpgradeData Weapon(string name, int slot, int option) => Asset<OwnedItemUpgrade>("WeaponUpgrades").Get(name)![slot][option];

    private OwnedItemUpgrade.UpgradeData Helmet(string name, int option) => Asset<OwnedItemUpgrade>("HelmetUpgrades").Get(name)![0][option];

    /// <summary>
    /// The holder is inactive while the component is added and wired, and switched on last, so the
    /// component first becomes active with its fields set. Wiring after activation would let it
    /// start on empty fields.
    /// </summary>
    private static T Build<T>(Action<T> wire) where T : SceneComponent
    {
        var holder = new SceneObject(typeof(T).Name);
        holder.SetActive(false);
        var component = holder.AddComponent<T>();
        wire(component);
        holder.SetActive(true);
        return component;
    }

    /// <summary>
    /// The list order shows in the results: a due weapon is claimed before a due helmet.
    /// </summary>
    private ItemUpgradeUpdate Claims() => Build<ItemUpgradeUpdate>(c => c
        .Set("m_AllItems", new OwnedItemUpgrade?[] { Asset<OwnedItemUpgrade>("WeaponUpgrades"), Asset<OwnedItemUpgrade>("HelmetUpgrades"), Asset<OwnedItemUpgrade>("ArmorUpgrades"), Asset<OwnedItemUpgrade>("BinocularUpgrades") })
        .Set("m_UpdateAll", m_ClaimAll));

    /// <summary>
    /// Watches a single slot, over the item lists of both nations. An item in neither list is not
    /// announced.
    /// </summary>
    private ItemUpgradeTimers Timers(int slot = 0, string kind = "Weapons", string upgrades = "WeaponUpgrades") => Build<ItemUpgradeTimers>(c => c
        .Set("m_NationItems", new MetaObjectContainer?[] { Asset<MetaObjectContainer>("USA" + kind), Asset<MetaObjectContainer>("USSR" + kind) })
        .Set("m_Upgrades", Asset<OwnedItemUpgrade>(upgrades))
        .Set("m_UpgradeType", (EWeaponUpgradeType)slot)
        .Set("m_UpgradeEndTimestamps", m_Ends)
        .Set("m_UpgradeFinishedItem", m_Finished)
        .Set("m_SceneSwitchInProgress", m_SceneSwitch)
        .Set("m_PlayerDataReceived", m_DocumentReceived));

    private UpgradeTimerFinished Queue() => Build<UpgradeTimerFinished>(c => c
        .Set("m_ItemUpgradeEnded", m_Finished).Set("m_ShowUpgradeEnded", m_Shown).Set("m_NotificationEnded", m_TimeUp));

    /// <summary>
    /// One event serves as both the request to hide and the hiding, so the notice closes as soon as
    /// its time is up. The holder stays inactive until everything is wired, as in Build.
    /// </summary>
    private (UpgradeTimerNotification Notice, Engine.UI.Text Text) Notice(float seconds = 2f)
    {
        var holder = new SceneObject("Notice");
        holder.SetActive(false);
        var text = new SceneObject("Text").AddComponent<Engine.UI.Text>();
        text.transform.SetParent(holder.transform);
        var notice = holder.AddComponent<UpgradeTimerNotification>()
            .Set("m_ShowNotification", m_Shown).Set("m_RequestHideNotification", m_TimeUp).Set("m_HideNotification", m_TimeUp)
            .Set("m_Duration", seconds).Set("m_NameEnum", new EnumValue(Asset<EnumType>("ItemDisplayFields"), 0))
            .Set("m_ItemUpgradeEnded", m_Shown).Set("m_Text", text)
            .Set("m_EndedPhrase", new PhraseId(Asset<Fennick.Configs.Language.Dictionary>("WeaponUpgradePhrases"), 21));
        holder.SetActive(true);
        return (notice, text);
    }

    [Fact]
    public void OnlyDeliveriesEndedBeforeNowAreClaimedWithoutAPriceAndEachKindSendsItsUpgradeNumber()
    {
        Claims();
        // Four ends around the limit: 1 ms ago and 5 s ago are due, exactly now and 1 ms ahead are
        // not.
        Weapon("usa_rifle_01", 3, 1).delivery = Now - 1;
        Weapon("usa_rifle_02", 0, 0).delivery = Now;
        Weapon("usa_rifle_03", 1, 0).delivery = Now + 1;
        Helmet("usa_helmet_01", 1).delivery = Now - 5_000;

        m_ClaimAll.Raise();

        Assert.Equal(new[] { "deliveryupgrade", "deliveryupgrade" }, Commands);
        // Slot 3, option 1 is written as 3.b; no currency appears, since a due claim is free.
        Assert.Equal("{\"weapons\":{\"usa_rifle_01.3.b.delivery\":0}}", Delta(0));
        Assert.Equal("{\"helmets\":{\"usa_helmet_01.6.b.delivery\":0}}", Delta(1));
        Assert.Contains("\"upgrade\": 3", Fake.Sends[0].Payload, StringComparison.Ordinal);
        // Helmets are stored in slot 0 but sent as upgrade 6, whereas a weapon sends its slot
        // number.
        Assert.Contains("\"upgrade\": 6", Fake.Sends[1].Payload, StringComparison.Ordinal);
        // The two claimed ends are now 0, and the two that were not due keep their values.
        Assert.Equal((0L, Now, Now + 1, 0L), (Weapon("usa_rifle_01", 3, 1).delivery, Weapon("usa_rifle_02", 0, 0).delivery,
            Weapon("usa_rifle_03", 1, 0).delivery, Helmet("usa_helmet_01", 1).delivery));

        // claimed once: the next pass finds nothing due
        m_ClaimAll.Raise();
        Assert.Equal(2, Commands.Length);
    }

    [Fact]
    public void TheActiveSlotFollowsTheSelectionAndIsNoneForAKeyOrSlotThatIsNotThere()
    {
        var type = ConfigAsset.Create<IntEvent>();
        var name = ConfigAsset.Create<StringEvent>();
        var upgrade = ConfigAsset.Create<IntEvent>();
        var claimSlot = ConfigAsset.Create<SOEvent>();
        // Wired for the claim of one selected slot; m_UpdateAll is left out.
        var claims = Build<ItemUpgradeUpdate>(c => c
            .Set("m_AllItems", new OwnedItemUpgrade?[] { Asset<OwnedItemUpgrade>("WeaponUpgrades") })
            .Set("m_UpdateUpgrade", claimSlot).Set("m_ItemType", type).Set("m_ItemName", name).Set("m_Upgrade", upgrade));
        // Two slots are due, but slot 2 is selected, so slot 4 must stay unclaimed.
        Weapon("usa_rifle_01", 2, 0).delivery = Now - 1;
        Weapon("usa_rifle_01", 4, 0).delivery = Now - 1;

        name.value = "usa_rifle_01";
        upgrade.value = 2;
        claimSlot.Raise();
        Assert.Equal("{\"weapons\":{\"usa_rifle_01.2.a.delivery\":0}}", Delta(0));

        // The rifle has no slot 9, so there is nothing active.
        upgrade.value = 9;
        Assert.Null(claims.active);
        name.value = "nothing_here";
        // Slot 4 would be due on the rifle, but the name is unknown, so raising the claim sends
        // nothing and the count stays at one.
        upgrade.value = 4;
        Assert.Null(claims.active);
        claimSlot.Raise();
        Assert.Single(Commands);
    }

    [Fact]
    public void TheTimersAnnounceAnEndAtNowBeforeTheClaimMayTakeItAndDropKeysNoListHolds()
    {
        // Slots 0 and 1 of one rifle end together. The timers watch slot 0 alone, the claims cover
        // both.
        Weapon("usa_rifle_02", 0, 1).delivery = Now + 10_000;
        Weapon("usa_rifle_02", 1, 0).delivery = Now + 10_000;
        Timers();
        var claims = Claims();
        // The first frame fills the dictionary from the upgrade state.
        Step();
        Assert.Equal(Now + 10_000, m_Ends.Get("usa_rifle_02"));
        Assert.Single(m_Ends.dictionary);
        // Due at once, yet held by neither nation's list.
        m_Ends.Set("germany_rifle_01", Now);

        // Exactly at the end the timers already announce, while a claim needs the end to lie
        // before now. That millisecond lets the notice come first.
        Clock.now = Now + 10_000;
        Step();

        // germany's rifle is in none of the watched lists: gone without a notice
        Assert.Equal(new[] { "usa_rifle_02" }, m_Announced);
        Assert.Empty(m_Ends.dictionary);
        m_ClaimAll.Raise();
        Assert.Empty(Commands);
        // One millisecond later the claim finds both slots due and sends one command for each.
        Clock.now++;
        m_ClaimAll.Raise();
        Assert.Equal(2, Commands.Length);
        Assert.NotNull(claims);
    }

    [Fact]
    public void EndsDuringASceneSwitchAreAnnouncedOnTheFirstFrameAfterIt()
    {
        Timers(1);
        Step();
        // Written straight into the dictionary, since the upgrade state holds no delivery for it.
        m_Ends.Set("usa_rifle_01", Now + 1_000);
        m_SceneSwitch.value = true;
        // The end passed 4 s ago, but three frames during the switch stay silent. The entry must
        // be kept meanwhile, or the later frame would have nothing to announce.
        Clock.now = Now + 5_000;
        Step(3);
        Assert.Empty(m_Announced);

        m_SceneSwitch.value = false;
        Step();

        Assert.Equal(new[] { "usa_rifle_01" }, m_Announced);
    }

    [Fact]
    public void OnlyAReceivedDocumentRebuildsTheDictionaryFromTheUpgradeState()
    {
        Weapon("usa_rifle_01", 0, 0).delivery = Now + 60_000;
        Timers();
        Step();
        // An entry without a delivery in the state, to show whether the dictionary is rebuilt or
        // left alone.
        m_Ends.Set("usa_rifle_04", Now + 1_000);

        // the flag's reset before a document: nothing is cleared
        m_DocumentReceived.value = false;
        Assert.Equal(2, m_Ends.dictionary.Count);

        // The state changes behind the dictionary's back, as a new document would change it.
        Weapon("usa_rifle_01", 0, 0).delivery = 0;
        Weapon("ussr_rifle_01", 0, 1).delivery = Now + 30_000;
        // Setting the flag rebuilds at once, without a Step. The finished rifle and the foreign
        // entry go, and the second nation's rifle comes in.
        m_DocumentReceived.value = true;

        Assert.Equal(new Dictionary<string, long> { ["ussr_rifle_01"] = Now + 30_000 }, m_Ends.dictionary);
    }

    [Fact]
    public void AnItemEndingWhileShownOrWaitingIsNotQueuedAgainAndAnEmptyQueueLeavesTheNextShownAtOnce()
    {
        var queue = Queue();
        Step();
        var items = Asset<MetaObjectContainer>("USAWeapons");

        // The first rifle is shown at once and its repeat dropped; the second waits and its repeat
        // is dropped too, which leaves one open and one waiting.
        m_Finished.value = items.Find("usa_rifle_01")!;
        m_Finished.value = items.Find("usa_rifle_01")!;
        m_Finished.value = items.Find("usa_rifle_02")!;
        m_Finished.value = items.Find("usa_rifle_02")!;
        Assert.Equal((true, 1), (queue.open, queue.waiting));

        // The first time-up shows the waiting rifle, the second finds nothing more and closes.
        m_TimeUp.Raise();
        m_TimeUp.Raise();
        Assert.Equal((false, 0), (queue.open, queue.waiting));

        // Nothing is open, so this one is shown within the assignment and does not wait for
        // another time-up.
        m_Finished.value = items.Find("usa_rifle_03")!;
        Assert.Equal(new[] { "usa_rifle_01", "usa_rifle_02", "usa_rifle_03" }, m_ShownItems);
        Assert.True(queue.open);
    }

    [Fact]
    public void TheNoticeNamesEachItemForItsTimeAndTheNextQueuedOneGetsItsFullTimeToo()
    {
        Queue();
        var (notice, text) = Notice(seconds: 1f);
        // Idle frames before the first item must not open the notice.
        Step(5);
        Assert.False(notice.sceneObject.activeSelf);
        var items = Asset<MetaObjectContainer>("USAWeapons");

        // The second item arrives while the first is open, so it waits in the queue.
        m_Finished.value = items.Find("usa_rifle_01")!;
        m_Finished.value = items.Find("usa_rifle_02")!;
        Assert.True(notice.sceneObject.activeSelf);
        string first = text.text;
        Assert.Contains(": upgrade delivered", first, StringComparison.Ordinal);

        // 1 s at 30 frames a second: the first closes, the second opens in the same frame and runs its own second
        Step(30);
        // Still visible with a new text: the second item did not use up its time while it was
        // waiting.
        Assert.True(notice.sceneObject.activeSelf);
        Assert.NotEqual(first, text.text);
        // The second's 30 frames and one more, after which the queue is empty and the notice
        // closes.
        Step(31);
        Assert.False(notice.sceneObject.activeSelf);
        Assert.Equal(new[] { "usa_rifle_01", "usa_rifle_02" }, m_ShownItems);
    }

    [Fact]
    public void ANoticeForNoItemStaysHidden()
    {
        var (notice, _) = Notice();
        Step();

        // Setting null still raises the event, so the notice has to tell a missing item from a
        // real one.
        m_Shown.value = null!;

        Assert.False(notice.sceneObject.activeSelf);
        Assert.False(notice.open);
    }
}
