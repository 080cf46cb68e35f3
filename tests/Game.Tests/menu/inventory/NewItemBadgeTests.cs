/*
 * Tests the bool channels behind the menu's new-item badges and the forced move to the nation and
 * tabs of a newly usable item. Badge tests set item states and unlocked nations, load the menu and
 * compare the raised channels; a later state change is followed by the RecheckNotifications event,
 * raised directly or by way of VarnexRemoveNewState. That class holds the event in a static field,
 * so the tests that set it clear it again in a finally block. Forced navigation is tested on a
 * lone component built by Navigator, whose signals go to one ordered log, and again in the loaded
 * menu through ReceivedPlayerData.
 */
using Engine;
using Engine.Content;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.UI.MainMenu;
using Fennick.UI.PlayerControl;
using Fennick.VarnexData;
using Game.Tests.Events;
using SOEvents;
using TabEvent = Fennick.Configs.DataTypes.Events.CustomConfigAssetEvent;

namespace Game.Tests.Menu.Inventory;

/// <summary>The menu's new-item badges as the repository's menu scene wires them, and the forced move to an item's equipment tab.</summary>
public sealed class NewItemBadgeTests : InventoryScreenTest
{
    /// <summary>
    /// The order of the names matters: an item listed for two nations counts for the one named
    /// first here.
    /// </summary>
    private void Unlocked(params string[] nations) => Asset<StringContainer>("UnlockedNations").Initialize(nations);

    /// <summary>
    /// States and unlocked nations have to be set before this call, because the tests read the
    /// badges right after it. The frames let the asynchronous load finish, and the assertion stops
    /// a test from going on with a half-loaded menu.
    /// </summary>
    private void LoadMenu()
    {
        Screen.SetSize(1280, 720);
        var scene = ContentScenes.LoadSceneAsync("MainMenu");
        Step(5);
        Assert.True(scene.IsDone);
    }

    private bool Flag(string channel) => Asset<BoolEvent>(channel).value;

    /// <summary>
    /// Keeps the order of the channels passed in, so expected arrays have to follow the order of
    /// s_All.
    /// </summary>
    private string[] Raised(params string[] channels) => channels.Where(Flag).ToArray();

    /// <summary>
    /// Runs from a nation's item kinds to its totals and then to the menu-wide badges. A channel
    /// missing here is not compared by Raised(s_All), so a new badge channel needs an entry to be
    /// covered.
    /// </summary>
    private static readonly string[] s_All =
    {
        "USANewWeapons", "USANewHelmets", "USANewBinoculars", "USANewEquipment", "USAHasNewItems",
        "USSRNewWeapons", "USSRNewHelmets", "USSRNewEquipment", "USSRHasNewItems",
        "GermanyNewHelmets", "GermanyNewEquipment", "GermanyHasNewItems",
        "NewItemsAvailable", "NewWeaponsBadge", "NewEquipmentBadge", "NewRolesBadge",
    };

    [Fact]
    public void ANewHelmetListedForTwoUnlockedNationsCountsForTheFirstOneOnly()
    {
        var ussr = Asset<MetaObjectContainer>("USSRHelmets");
        // Puts the same helmet object into a second nation's list, so that its one new state could
        // be counted twice.
        ussr.Initialize(ussr.data.Append(Asset<MetaObjectContainer>("USAHelmets").Find("usa_helmet_02")!).ToArray());
        Purchase("HelmetStates", ("usa_helmet_02", EPurchaseState.NewUnlocked));
        Unlocked("USSR", "USA");

        LoadMenu();

        // One new helmet climbs through five channels: its kind, the nation's equipment, the
        // nation, the whole menu and the equipment button. No USA channel is raised although the
        // helmet is in that list too.
        Assert.Equal(new[] { "USSRNewHelmets", "USSRNewEquipment", "USSRHasNewItems", "NewItemsAvailable", "NewEquipmentBadge" }, Raised(s_All));
    }

    /// <summary>
    /// Uses both new states, NewUnlocked on a helmet and NewPurchased on a weapon, to show that
    /// neither gets past the check for unlocked nations.
    /// </summary>
    [Fact]
    public void ANewItemOfANationNotUnlockedSetsNoBadge()
    {
        Purchase("HelmetStates", ("germany_helmet_02", EPurchaseState.NewUnlocked));
        Purchase("WeaponStates", ("germany_rifle_01", EPurchaseState.NewPurchased));
        Unlocked("USA", "USSR");

        LoadMenu();

        Assert.Empty(Raised(s_All));
    }

    /// <summary>
    /// The second row keeps a new USSR rifle, so NewItemsAvailable has to stay on.
    /// NewEquipmentBadge still goes off, because a weapon counts for NewWeaponsBadge instead.
    /// </summary>
    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "USSRNewWeapons", "USSRHasNewItems", "NewItemsAvailable", "NewWeaponsBadge" })]
    public void ClearingTheLastNewBinocularsOfANationTurnsItsBadgesOffAndTheGlobalOneWhenNoOtherNationHasOne(bool ussrHasANewWeapon, string[] left)
    {
        Purchase("BinocularsStates", ("usa_binoculars_02", EPurchaseState.NewUnlocked));
        if (ussrHasANewWeapon)
            Purchase("WeaponStates", ("ussr_rifle_02", EPurchaseState.NewUnlocked));
        Unlocked("USA", "USSR");
        // The field is static and outlives the test. It is wired so that sending the command also
        // rechecks the badges, and cleared below so that later tests don't raise this test's
        // event.
        VarnexRemoveNewState.m_RecheckNotificationsSO = Asset<SOEvent>("RecheckNotifications");
        try
        {
            LoadMenu();
            Assert.True(Flag("USANewBinoculars") && Flag("USANewEquipment") && Flag("USAHasNewItems") && Flag("NewItemsAvailable") && Flag("NewEquipmentBadge"));

            // Returns the numeric change of the state, which the delta passes on. The local state
            // has to lose its new mark before the command is sent, or the recheck would still find
            // the item new.
            int change = State("BinocularsStates", "usa_binoculars_02").SetPurchaseState((int)EPurchaseState.Unlocked);
            VarnexRemoveNewState.Send(new VarnexRemoveNewState.RequestData(EItemType.binoculars, "usa_binoculars_02"),
                new VarnexRemoveNewState.Delta(null, EItemType.binoculars, "usa_binoculars_02", change));

            Assert.Equal(new[] { "removenew" }, Commands);
            Assert.Equal(left, Raised(s_All));
        }
        finally
        {
            VarnexRemoveNewState.m_RecheckNotificationsSO = null;
        }
    }

    [Fact]
    public void ABadgeDotOnTheNavigationBarFollowsItsChannel()
    {
        Purchase("WeaponStates", ("usa_rifle_03", EPurchaseState.NewUnlocked));
        Unlocked("USA");
        LoadMenu();
        // The path is tried below each root object of the scene, so the test doesn't depend on
        // which root holds the bar.
        var dot = SceneManagerRoots().Select(r => r.transform.Find("NavBarArea/NavBar/Weapons/NewBadge/Dot")).First(t => t != null)!.sceneObject;
        Assert.True(dot.activeSelf);

        State("WeaponStates", "usa_rifle_03").SetPurchaseState((int)EPurchaseState.Unlocked);
        // No command is sent in this test, so the recheck is raised by hand. The dot is then
        // checked without another frame: it has to follow its channel at once.
        Asset<SOEvent>("RecheckNotifications").Raise();

        Assert.False(dot.activeSelf);
    }

    /// <summary>
    /// A nation's new roles count as seen when the player leaves them, either for another nation or
    /// for another menu. Two nations with one new role each cover both ways, and the badge has to
    /// last until the second is left.
    /// </summary>
    [Fact]
    public void TheNewRolesOfEachNationSeenOnTheRolesScreenClearTheRolesBadgeOnceThePlayerLeaves()
    {
        Purchase("RoleStates", ("usa_role_03", EPurchaseState.NewUnlocked), ("ussr_role_02", EPurchaseState.NewUnlocked));
        Unlocked("USA", "USSR");
        VarnexRemoveNewState.m_RecheckNotificationsSO = Asset<SOEvent>("RecheckNotifications");
        try
        {
            LoadMenu();
            var menus = SceneManagerRoots().Select(r => r.transform.Find("Menus")).First(t => t != null)!;
            var activator = menus.sceneObject.GetComponent<VisibilityActivator>()!;
            Assert.True(Flag("NewRolesBadge"));

            activator.ActivateMenu(menus.Find("RolesMenu")!.sceneObject);
            Step(10);
            var screen = menus.Find("Panels/RolesPanel")!.GetComponentInChildren<NationContainerChoice>()!;
            // Chosen explicitly, so that the USA's roles are the ones on show whichever nation the
            // screen opened with.
            screen.SetNation(0);
            Step(2);
            // shown is not seen through: the marks stay while the player looks
            Assert.Empty(Commands);
            // Leaving the USA for the USSR clears usa_role_03 alone; ussr_role_02 has only just
            // come into view and keeps the badge on.
            screen.SetNation(1);
            Step(2);
            Assert.Equal(new[] { "removenew" }, Commands);
            Assert.False(State("RoleStates", "usa_role_03").CheckFlag(EItemState.New));
            Assert.True(Flag("NewRolesBadge"), "the USSR's new role is not seen yet");

            // Leaving the menu is the second way out: it sends the USSR's command, and with no new
            // item left the menu-wide badge goes off too.
            activator.ActivateMenu(menus.Find("LobbyMenu")!.sceneObject);
            Step(2);

            Assert.Equal(new[] { "removenew", "removenew" }, Commands);
            Assert.False(State("RoleStates", "ussr_role_02").CheckFlag(EItemState.New));
            Assert.False(Flag("NewRolesBadge"));
            Assert.False(Flag("NewItemsAvailable"));
        }
        finally
        {
            VarnexRemoveNewState.m_RecheckNotificationsSO = null;
        }
    }

    private static IEnumerable<SceneObject> SceneManagerRoots() => SceneManager.activeScene.GetRootObjects();

    /// <summary>
    /// The channels a test writes to or reads from the component, with the log that its outgoing
    /// signals share.
    /// </summary>
    private sealed class Navigation
    {
        public readonly StringEvent ItemName = ConfigAsset.Create<StringEvent>();
        public readonly IntEvent ItemType = ConfigAsset.Create<IntEvent>();
        public readonly SOEvent Navigate = ConfigAsset.Create<SOEvent>();
        public readonly BoolEvent Allowed = ConfigAsset.Create<BoolEvent>();
        public readonly BoolEvent Forced = ConfigAsset.Create<BoolEvent>();
        public readonly List<string> Log = new();
    }

    /// <summary>
    /// Builds the component without a menu around it. Outgoing signals write to one log, so the
    /// order between different channels can be asserted, and the three tab signals also note
    /// whether Forced was set at that moment.
    /// </summary>
    private Navigation Navigator()
    {
        var n = new Navigation();
        n.Allowed.value = true;
        TabType Tab(string name) => ConfigAsset.Create<TabType>(name);
        var start = ConfigAsset.Create<SOEvent>();
        var redraw = ConfigAsset.Create<SOEvent>();
        var nation = ConfigAsset.Create<CustomConfigAssetEvent>();
        var upgrades = ConfigAsset.Create<TabEvent>();
        var equipment = ConfigAsset.Create<TabEvent>();
        start.Register(() => n.Log.Add("start"));
        redraw.Register(() => n.Log.Add("redraw"));
        nation.Register(() => n.Log.Add($"nation {nation.value?.name} forced={n.Forced.value}"));
        upgrades.RegisterListener(v => n.Log.Add($"upgrades {v?.name} forced={n.Forced.value}"));
        equipment.RegisterListener(v => n.Log.Add($"equipment {v?.name} forced={n.Forced.value}"));
        var nations = new[] { "USA", "USSR", "Germany", "Britain" }.Select(x => Tab("Nation" + x)).ToArray();
        // The position in this array ties a kind to its tabs. The state containers wired below
        // have to be in the same order: weapons, helmets, armour, binoculars.
        var kinds = new[] { "Weapons", "Helmets", "Armour", "Binoculars" };
        var holder = new SceneObject("Navigation");
        // Kept inactive while the fields are set, so that the component starts with its channels
        // and tables in place.
        holder.SetActive(false);
        holder.AddComponent<EquipmentForcedNavigation>()
            .Set("m_ItemName", n.ItemName).Set("m_ItemType", n.ItemType).Set("m_Navigate", n.Navigate).Set("m_AllowedNavigation", n.Allowed)
            .Set("m_CurrentUpgradesTab", upgrades).Set("m_CurrentEquipment", equipment).Set("m_CurrentNation", nation).Set("m_ForcedNavigation", n.Forced)
            .Set("m_StartNavigation", start).Set("m_Redraw", redraw).Set("m_Items", Asset<MetaNationItemsContainer>("NationItems"))
            .Set("m_ItemStates", new[] { Asset<ItemStateContainer>("WeaponStates"), Asset<ItemStateContainer>("HelmetStates"), Asset<ItemStateContainer>("ArmorStates"), Asset<ItemStateContainer>("BinocularsStates") })
            .Set("m_NationTabs", nations).Set("m_EquipmentTabs", kinds.Select(k => Tab("Equipment" + k)).ToArray())
            .Set("m_UpgradesTabs", kinds.Select(k => Tab("Upgrades" + k)).ToArray());
        holder.SetActive(true);
        return n;
    }

    [Fact]
    public void TheFirstUsableHelmetMovesToItsNationAndTabsBetweenTheStartAndRedrawSignalsAndASecondOneDoesNothing()
    {
        var n = Navigator();
        n.ItemName.value = "germany_helmet_02";
        n.ItemType.value = (int)EItemType.helmets;
        Purchase("HelmetStates", ("germany_helmet_02", EPurchaseState.NewUnlocked));

        n.Navigate.Raise();

        Assert.Equal(new[] { "start", "nation NationGermany forced=True", "upgrades UpgradesHelmets forced=True", "equipment EquipmentHelmets forced=True", "redraw" }, n.Log);
        // The flag spans just the three tab changes seen in the log; a listener asking after the
        // move finds it off again.
        Assert.False(n.Forced.value);

        n.Log.Clear();
        // Two helmets are usable now, so neither is the first of its type and the signal is
        // ignored. Locking this one again below restores the situation that moved before, which
        // leaves Allowed as the reason for the last signal doing nothing.
        Purchase("HelmetStates", ("usa_helmet_01", EPurchaseState.Purchased));
        n.Navigate.Raise();
        n.Allowed.value = false;
        Purchase("HelmetStates", ("usa_helmet_01", EPurchaseState.Locked));
        n.Navigate.Raise();
        Assert.Empty(n.Log);
    }

    /// <summary>
    /// The tab number is the equipment screen's own kind index, helmets 0 and binoculars 2. It is
    /// not the position in Navigator's tables, which begin with weapons.
    /// </summary>
    [Theory]
    [InlineData("helmets", "germany_helmet_02", "OpenedGermany", 0, "HelmetList")]
    [InlineData("binoculars", "usa_binoculars_02", "OpenedUSA", 2, "BinocularsList")]
    public void ADocumentBringingTheFirstUsableItemOfATypeOpensItsNationAndKindOnTheEquipmentScreen(string kind, string item, string nation, int tab, string list)
    {
        var states = kind == "helmets" ? "HelmetStates" : "BinocularsStates";
        LoadMenu();
        var document = Asset<BoolEvent>("ReceivedPlayerData");
        document.value = true;
        // Neither row expects Britain, so finding the expected nation later proves that the screen
        // moved and did not just stay where it was.
        Asset<EnumValueVariableEvent>("OpenedNation").value = Asset<EnumValueVariable>("OpenedBritain");
        var forced = new List<bool>();
        // Registered after the menu has loaded, so nation changes during loading are not recorded.
        // The expected single true means one nation change, made while the forced flag was set.
        Asset<CustomConfigAssetEvent>("CurrentNationTab").Register(() => forced.Add(Flag("ForcedNavigation")));

        Purchase(states, (item, EPurchaseState.NewUnlocked));
        document.value = true;
        // The move also opens the equipment panel, which gets some frames to appear before it is
        // searched.
        Step(10);

        var roots = SceneManagerRoots().ToArray();
        var panel = roots.Select(r => r.transform.Find("Menus/Panels/EquipmentPanel")).First(t => t != null)!.sceneObject;
        Assert.True(panel.activeSelf, "the equipment screen is not shown");
        Assert.Equal(nation, Asset<EnumValueVariableEvent>("OpenedNation").value?.name);
        Assert.Equal(tab, panel.GetComponentInChildren<NationContainerChoice>()!.kind);
        Assert.Contains(panel.GetComponentInChildren<NationContainerChoice>()!.transform.parent!.Find("Lists/" + list)!.GetComponent<ItemContainerDisplay>()!.displays,
            d => d.itemName == item);
        Assert.Equal(new[] { true }, forced);

        // a second document with the same states moves nothing
        forced.Clear();
        document.value = true;
        Assert.Empty(forced);
    }
}
