/*
 * Checks five popup displays without a dialog or queue: each test builds one display, hands it a
 * record through SetData and reads the resulting texts, active flags and events. The root is
 * inactive while the fields are wired and is activated before SetData, so the display starts with
 * its references in place. The gear and talent popups draw their lines from a pool made by Pool,
 * and their tests also call FinishClaim to see the claim's effect on a shared event. Disposing
 * resets the host between tests.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;

namespace Game.Tests.Shop.Rewards;

/// <summary>The gear, talent, level-up, no-funds and info popups over small hand-wired objects.</summary>
public sealed class PopupDisplaysTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// The lines go into their own container under the popup, made from an inactive template. A
    /// buffer of 8 covers the six stat lines and the two talents used here.
    /// </summary>
    private static Fennick.SceneObjectPool Pool(SceneObject parent, SceneObject template)
    {
        var container = UiKit.RectObject("Lines", parent.transform);
        var pool = container.AddComponent<Fennick.SceneObjectPool>();
        pool.m_Container = container.transform;
        pool.m_ObjectTemplate = template;
        pool.m_BufferSize = 8;
        return pool;
    }

    [Fact]
    public void AWeaponGearPopupListsItsBaseValuesInStatOrderAndAClaimCountsDown()
    {
        var root = UiKit.Inactive("GearPopup", rect: true);
        var line = UiKit.Inactive("Line", rect: true);
        var lineText = UiKit.RectObject("Value", line.transform).AddComponent<Text>();
        line.AddComponent<SingleRewardDisplay>().m_Count = lineText;
        var pool = Pool(root, line);
        var icons = ConfigAsset.Create<SpriteContainer>();
        icons.Initialize(Enumerable.Range(0, 6).Select(i => Sprite.Create(new Texture2D(1, 1))).ToArray());
        var nations = ConfigAsset.Create<EnumType>();
        nations.m_EnumValues = ["USA", "USSR", "Germany"];
        var count = ConfigAsset.Create<IntEvent>();
        count.value = 2;
        var name = UiKit.RectObject("Name", root.transform).AddComponent<Text>();
        var ui = new GearRewardDisplay.UI { m_Name = name };
        var display = root.AddComponent<GearRewardDisplay>().Set("m_ActiveItemPopupCount", count).Set("m_NationEnum", nations)
            .Set("m_WeaponStatsIcons", icons).Set("m_StatLinePool", pool).Set("m_UI", ui);
        root.SetActive(true);

        var weapon = ConfigAsset.Create<WeaponUpgradeContainer>();
        weapon.m_Nation = "germany";
        // Damage, Concealment, Accuracy, Ammo, Speed, Zoom
        weapon.m_BaseValues = new WeaponUpgrade { m_Data = [10f, 11f, 12f, 13f, 14f, 15.5f] };
        var reward = ConfigAsset.Create<WeaponRewardDisplayData>();
        reward.weapon = weapon;
        reward.tier = 2;
        display.SetData(new GearUnlockData("g") { weaponReward = reward });

        var shown = pool.activeObjects.Select(o => o.GetComponentInChildren<Text>()!.text).ToArray();
        // The display order is Damage, Speed, Accuracy, Concealment, Ammo, Zoom, that is the base
        // values at 0, 4, 2, 1, 3 and 5. The current culture is used because 15.5 may be written
        // with a comma.
        Assert.Equal(new[] { 10f, 14f, 12f, 11f, 13f, 15.5f }.Select(v => v.ToString(System.Globalization.CultureInfo.CurrentCulture)), shown);
        display.FinishClaim();
        Assert.Equal(1, count.value);
    }

    [Fact]
    public void ATalentClaimAddsAllTraitPointsInOneWrite()
    {
        var root = UiKit.Inactive("TalentPopup", rect: true);
        var entry = UiKit.Inactive("Talent", rect: true);
        var level = UiKit.RectObject("Level", entry.transform).AddComponent<Text>();
        var traits = UiKit.RectObject("Traits", entry.transform);
        var traitText = traits.AddComponent<Text>();
        // The count text sits on the object that gets hidden, so a talent without trait points
        // shows no number at all.
        entry.AddComponent<SingleTalentRewardDisplay>().Set("m_LvlField", level).Set("m_TraitCount", traitText).Set("m_TraitObject", traits);
        var points = ConfigAsset.Create<LongEvent>();
        points.value = 4;
        int writes = 0;
        // Registered after the starting value is set, so the 4 itself is not counted as a write.
        points.Register(() => writes++);
        var pool = Pool(root, entry);
        var display = root.AddComponent<TalentRewardDisplay>().Set("m_RewardItems", pool).Set("m_TraitPoints", points);
        root.SetActive(true);

        var record = new TalentRewardData("t");
        record.Add(new TalentRewardData.TalentData(5, 3, "soft"));
        record.Add(new TalentRewardData.TalentData(6, 0, "rare"));
        display.SetData(record);
        display.FinishClaim();

        // 4 plus 3 plus 0 is 7, in a single write although there are two talents; listeners see
        // only the final sum.
        Assert.Equal((7L, 1), (points.value, writes));
        var entries = pool.activeObjects;
        Assert.Equal(new[] { "5", "6" }, entries.Select(e => e.GetComponent<SingleTalentRewardDisplay>()!.Get<Text>("m_LvlField").text));
        Assert.Equal(new[] { true, false }, entries.Select(e => e.transform.Find("Traits")!.sceneObject.activeSelf));
        Assert.Equal(new[] { 0, 1 }, entries.Select(e => e.GetComponent<SingleTalentRewardDisplay>()!.id));
    }

    [Fact]
    public void ALevelUpPopupWithoutRewardsFadesInAtOnce()
    {
        var root = UiKit.Inactive("LevelUpPopup", rect: true);
        var group = root.AddComponent<CanvasGroup>();
        var data = ConfigAsset.Create<AlphaAnimationData>();
        data.m_Curve = UiKit.Linear();
        data.m_Duration = 0.1f;
        var fade = root.AddComponent<AlphaAnimator>().Set("m_CanvasGroup", group).Set("m_AnimationData", data);
        var rewards = UiKit.RectObject("Rewards", root.transform);
        var display = root.AddComponent<LevelUpRewardDisplay>().Set("m_Animator", fade).Set("m_Rewards", rewards);
        root.SetActive(true);

        // The record has no rewards, so there is nothing to load and the fade need not wait for
        // it.
        display.SetData(new LevelUpRewardData("l"));

        Assert.False(rewards.activeSelf);
        Assert.Equal(0, display.loadCount);
        // No frame is stepped, so only the range of the progress is checked and not how far the
        // fade has come.
        Assert.InRange(fade.progress, 0f, 1f);
    }

    [Fact]
    public void NoFundsShowsTheMissingCurrencysObjectAndLeavesItForTheSameCurrencyAgain()
    {
        var root = UiKit.Inactive("NoFundsPopup");
        var gold = new SceneObject("Gold");
        var diamond = new SceneObject("Diamond");
        foreach (var o in new[] { gold, diamond })
        {
            o.transform.SetParent(root.transform, false);
            o.SetActive(false);
        }
        var display = root.AddComponent<NoFundsPopupDisplay>().Set("m_CurrencyPopupLoaders", new SceneObject?[] { gold, diamond });
        root.SetActive(true);
        int toggles = 0;
        // Added while the object is inactive, so OnEnable is first called when the display shows
        // it and the count starts at zero.
        diamond.AddComponent<ToggleCounter>().onToggle = () => toggles++;

        display.SetData(new NoFundsData("a", Fennick.VarnexData.ECurrencyType.Diamond));
        // Switching the object off and on again would call OnEnable twice; one toggle proves it
        // stayed up.
        display.SetData(new NoFundsData("b", Fennick.VarnexData.ECurrencyType.Diamond));
        Assert.Equal((false, true, 1), (gold.activeSelf, diamond.activeSelf, toggles));

        display.SetData(new NoFundsData("c", Fennick.VarnexData.ECurrencyType.Gold));
        // TalentLvl has no object in the two slots. The display then keeps what it showed, so gold
        // stays up and shownIndex stays 0.
        display.SetData(new NoFundsData("d", Fennick.VarnexData.ECurrencyType.TalentLvl));
        Assert.Equal((true, false, 0), (gold.activeSelf, diamond.activeSelf, display.shownIndex));
    }

    private sealed class ToggleCounter : SceneComponent
    {
        public Action? onToggle;

        protected override void OnEnable() => onToggle?.Invoke();
    }

    [Fact]
    public void AnInfoMessageIsPlainTextAtItsPointAndClosingUnlocks()
    {
        var root = UiKit.Inactive("InfoPopup", rect: true);
        var message = UiKit.RectObject("Message", root.transform);
        var text = message.AddComponent<Text>();
        var locked = ConfigAsset.Create<BoolEvent>();
        locked.value = true;
        var display = root.AddComponent<InfoDisplay>().Set("m_MessageField", text).Set("m_Locked", locked).Set("m_Message", message);
        root.SetActive(true);

        display.SetData(new InfoData("i", "<color=red>Bob</color> joined", new System.Numerics.Vector3(30, 40, 0)));

        Assert.Equal("<color=red>Bob</color> joined", text.text);
        // With rich text off the tags in a message are shown as typed, so a message cannot change
        // its own formatting.
        Assert.False(text.supportRichText);
        Assert.Equal(new System.Numerics.Vector3(30, 40, 0), message.transform.position);
        // Deactivating the popup is the close here, and it is what must release m_Locked.
        root.SetActive(false);
        Assert.False(locked.value);
    }
}
