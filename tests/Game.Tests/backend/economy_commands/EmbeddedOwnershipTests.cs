/*
 * Sends the purchase, equip, unlock, level-up and nickname commands from a real client to the
 * embedded backend. The first test is one long chain on a patched account: every command must be
 * confirmed without a rollback, and the balances are summed after a restart. The second sends
 * commands the backend refuses and checks that each leaves the stored state as it was. Nickname
 * handlers are static, so they are cleared around every test.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.VarnexData;
using Game.Tests.Backend.Client;

namespace Game.Tests.Backend.EconomyCommands;

/// <summary>
/// The purchase, equipment, item-state, level-up and nickname commands from the game's client to the embedded
/// backend: every expected change is the backend's own, and refusals are dropped and rolled back.
/// </summary>
public sealed class EmbeddedOwnershipTests : EmbeddedEconomyTest
{
    /// <summary>
    /// The base constructor runs first; the handlers are cleared before any client is started.
    /// </summary>
    public EmbeddedOwnershipTests()
        : base("ownership-player", "fennick-embedded-ownership")
        => VarnexChangeNick.ClearCallbacks();

    [Fact]
    public void EveryCommandsExpectedChangeIsTheBackendsAnswer()
    {
        using var log = Log.Capture();
        Start();
        // Gives the account what the chain spends: gold, pmp, trait points and one recon point,
        // plus the experience for the step from level 3 to 4.
        Patch("{\"gold\": 10000, \"pmp\": 500, \"traitPoint\": 5, \"recon\": 1, \"rank\": {\"level\": 3, \"xp\": 6000}, \"nations\": {\"unlocks\": {\"USSR\": {\"pst\": 3}}}}");

        // The caller states the reward it expects, and the change is confirmed only if the backend
        // arrives at the same one.
        VarnexLevelUp.Send(new RewardData
        {
            gold = 1500,
            binoculars = new() { ["usa_binoculars_02.pst"] = 3 },
        });
        Confirmed("lvlup");
        // Lists the items the unlock is expected to open, a rifle and a role; both are used again
        // further down.
        var past = new RewardData();
        past.AddItemReward(EItemType.weapons, "usa_rifle_02", Fennick.Configs.Items.EPurchaseState.Locked);
        past.AddItemReward(EItemType.roles, "usa_role_02", Fennick.Configs.Items.EPurchaseState.Locked);
        VarnexForceUnlock.Send([2], new(past));
        Confirmed("forceunlock");
        // The last number is the change of the purchase state, not the new state: a new item at 3
        // goes by -2 to 1.
        VarnexRemoveNewState.Send(new(EItemType.weapons, "usa_rifle_02"), new(null, EItemType.weapons, "usa_rifle_02", -2));
        Confirmed("removenew");
        VarnexPurchase.Send(new(EItemType.helmets, "usa_helmet_02"), new(Tuple.Create(ECurrencyType.Gold, 1200L), EItemType.helmets, "usa_helmet_02", 2));
        Confirmed("purchase");
        VarnexEquip.Send(new(ENationType.USA, EItemType.helmets, "usa_helmet_02"), true);
        Confirmed("equip");
        // The role opened as new (3) and bought: -1, which the role's delta does not carry.
        VarnexPurchase.Send(new(EItemType.roles, "usa_role_02"), new(Tuple.Create(ECurrencyType.Gold, 2500L), EItemType.roles, "usa_role_02", -1));
        Confirmed("role purchase");
        VarnexPurchase.Send(new(EItemType.crest, "302"), new(Tuple.Create(ECurrencyType.Gold, 1500L), EItemType.crest, "302", 2));
        Confirmed("crest purchase");
        VarnexEquipCrest.Send("302");
        Confirmed("equipcrest");
        VarnexPurchaseLiveop.Send(new(ELiveOpType.Halloween, EItemType.helmets, "usa_helmet_03"),
            new(Tuple.Create(ECurrencyType.Pumpkin, 300L), EItemType.helmets, "usa_helmet_03", 2));
        Confirmed("purchaseliveop");
        // One change with two sides: 20 diamonds are paid and 2000 gold is received, which the sum
        // at the end includes.
        var pack = new VarnexPurchaseTiered.Delta(Tuple.Create(ECurrencyType.Diamond, 20L));
        pack.Add(Tuple.Create(ECurrencyType.Gold, 2000L), false);
        VarnexPurchaseTiered.Send(new("gold_pack_small"), pack);
        Confirmed("purchasetiered");
        VarnexPurchaseTrait.Send(new("1"), new(1, 1));
        Confirmed("purchasetrait");
        VarnexSetSpawnTrait.Send(new(ENationType.USA, -1), new(ENationType.USA, -1));
        Confirmed("setspawn");
        // Harbour and Outpost were offered; the last recon point spent, the backend locks Outpost again
        VarnexPurchaseLocation.Send(new("Harbour"), null, ["Outpost"]);
        Confirmed("purchaselocation");
        var nation = new VarnexPurchaseNation.Delta(1, "USSR");
        nation.Add("USSR", 2);
        VarnexPurchaseNation.Send(new("USSR"), nation);
        Confirmed("purchasenation");
        // The rename is awaited through its own success handler, together with an empty list of
        // pending changes.
        bool renamed = false;
        VarnexChangeNick.Send("Marksman", new(0), () => renamed = true, null);
        EmbeddedBackend.Drain(() => renamed && VarnexBase.PendingDeltas == 0, "answer of editnick");

        Assert.False(m_client.m_ShowRollbackPopup.value);
        Assert.DoesNotContain(log.Lines, l => l.message.StartsWith("VarnexCommand:", StringComparison.Ordinal));
        Restart();
        var stored = m_documents[0];
        // Level-up and pack bring 3500 gold, helmet, role and crest cost 5200: 10000 becomes 8300.
        Assert.Equal(10000 + 1500 - 1200 - 2500 - 1500 + 2000, stored.gold);
        // The level rose from 3 to 4, one rename was counted, and the live-event helmet took 300
        // of the 500 pmp.
        Assert.Equal((4, 1, 200L), (stored.rank!.level, stored.nickedit, stored.pmp));
        Assert.Equal(new[] { "USA", "USSR" }, stored.nations!.unlockOrder);
        Assert.Equal(("usa_helmet_02", -1), (stored.equipped!["USA"].helmets, stored.equipped["USA"].spawn));
        Assert.Equal("302", stored.eqpcrest);
    }

    [Fact]
    public void AnUnaffordablePurchaseABadNicknameAndALevelUpWithoutExperienceAreRefusedDroppedAndRolledBack()
    {
        Start();
        // Only the level is raised; the diamonds stay at the account's 50, too few for the price
        // of 150.
        Patch("{\"rank\": {\"level\": 8}}");

        VarnexPurchase.Send(new(EItemType.weapons, "usa_rifle_04"), new(Tuple.Create(ECurrencyType.Diamond, 150L), EItemType.weapons, "usa_rifle_04", 2));
        // The comparison with true also accepts a document that has no weapons at all.
        RolledBack("the unaffordable purchase", d => d.diamond == 50 && d.weapons?.ContainsKey("usa_rifle_04") != true);

        // RolledBack waits for this flag to be set, so the value from the first rollback must not
        // be left to satisfy the second wait.
        m_client.m_ShowRollbackPopup.value = false;
        m_documents.Clear();
        Patch("{\"rank\": {\"level\": 1, \"xp\": 999}}");
        VarnexLevelUp.Send(new RewardData { gold = 500 });
        // The gold must be back at 2500, without the 500 the client had already counted in.
        RolledBack("the level-up without experience", d => d.rank!.level == 1 && d.gold == 2500);

        // A nickname refusal is the caller's to show: no rollback, its failure handler runs.
        int failures = 0;
        // The name contains a control character, which the backend refuses.
        VarnexChangeNick.Send("Mark\u0007sman", new(0), null, () => failures++);
        EmbeddedBackend.Drain(() => failures == 1, "refusal of the nickname");
        // The refused change is gone and the waiting flag is down again, although no rollback took
        // place.
        Assert.Equal(0, VarnexBase.PendingDeltas);
        Assert.False(m_Waiting.value);
        Restart();
        Assert.Equal(0, m_documents[0].nickedit);
    }

    /// <summary>
    /// Clears the static handlers before the backend is shut down, so none of this test's closures
    /// remain for a later one.
    /// </summary>
    public override void Dispose()
    {
        VarnexChangeNick.ClearCallbacks();
        base.Dispose();
    }
}
