using Engine;
using Fennick;
using Fennick.Configs.Items;
using Fennick.VarnexData;
using Game.Tests.Backend.Client;
using Game.Tests.Backend.EconomyCommands;

namespace Game.Tests.Menu.Progression;

/// <summary>
/// Level-ups and forced unlocks from the game's client to the embedded backend, which computes the level's reward by
/// the client's own rule: the reward the client expects is confirmed, stored and read back after a restart.
/// </summary>
public sealed class EmbeddedLevelUpTests : EmbeddedEconomyTest
{
    public EmbeddedLevelUpTests() : base("levelup-player", "fennick-embedded-levelup") { }

    private static RewardData Items(RewardData reward, params (EItemType Type, string Name)[] items)
    {
        foreach (var (type, name) in items)
            reward.AddItemReward(type, name, EPurchaseState.Locked);
        return reward;
    }

    [Fact]
    public void ALevelUpAfterGrantedExperienceIsConfirmedAndItsRankAndRewardAreStored()
    {
        using var log = Log.Capture();
        Start();
        long gold = m_documents[0].gold ?? 0;
        Patch("{\"rank\": {\"level\": 4, \"xp\": 10000}, \"nations\": {\"unlockOrder\": [\"USA\", \"USSR\"]}}");

        // rank 5: gold and diamonds, the recon point of the fifth rank, the second nation's third armour, a forced rifle
        VarnexLevelUp.Send(Items(new RewardData { gold = 2000, diamond = 10, recon = 1 }, (EItemType.armor, "ussr_armor_03"), (EItemType.weapons, "usa_rifle_03")));
        Confirmed("lvlup");
        Restart();

        var stored = m_documents[0];
        Assert.Equal((5, gold + 2000), (stored.rank!.level, stored.gold));
        Assert.Equal(EPurchaseState.NewUnlocked, stored.armor!["ussr_armor_03"].pst);
        Assert.DoesNotContain(log.Lines, l => l.message.StartsWith("VarnexCommand:", StringComparison.Ordinal));
    }

    [Fact]
    public void ALevelUpAtANationLevelOpensTheOrderedNationsTheClientExpects()
    {
        Start();
        Patch("{\"rank\": {\"level\": 2, \"xp\": 3000}}");

        var reward = Items(new RewardData { gold = 1000, diamond = 5 }, (EItemType.nations, "USSR"), (EItemType.nations, "Germany"), (EItemType.armor, "usa_armor_02"));
        VarnexLevelUp.Send(reward);
        Confirmed("lvlup");
        Restart();

        Assert.Equal((3, EPurchaseState.NewUnlocked), (m_documents[0].rank!.level, m_documents[0].nations!.unlocks!["Germany"].pst));
    }

    [Fact]
    public void AForcedUnlockOfItemsTheAccountOwnsChangesNothing()
    {
        Start();
        Patch("{\"rank\": {\"level\": 4}, \"weapons\": {\"usa_rifle_02\": {\"pst\": 2}}, \"roles\": {\"usa_role_02\": {\"pst\": 2}}}");
        var before = m_documents[0];

        VarnexForceUnlock.Send([2], new(new RewardData()));
        Confirmed("forceunlock");
        Restart();

        Assert.Equal((EPurchaseState.Purchased, EPurchaseState.Purchased), (m_documents[0].weapons!["usa_rifle_02"].pst, m_documents[0].roles!["usa_role_02"].pst));
        Assert.Equal(before.gold, m_documents[0].gold);
    }
}
