using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.VarnexData;
using Game.Tests.Backend.EconomyCommands;

namespace Game.Tests.Menu.Upgrades;

/// <summary>
/// What the helmet upgrade window and the trait screen send, on the embedded backend: each expected change is the
/// backend's own and survives a restart; a trait past its top or without its dependency is refused and rolled back.
/// </summary>
public sealed class EmbeddedItemUpgradeAndTraitTests : EmbeddedEconomyTest
{
    private const string Helmet = "usa_helmet_01";

    public EmbeddedItemUpgradeAndTraitTests()
        : base("item-upgrade-player", "fennick-embedded-item-upgrades")
    {
    }

    private static VarnexUpgrade.RequestData Request(long now, string option)
        => new(EItemType.helmets, Helmet, VarnexUpgrade.GetUpgradeType(EItemType.helmets, -1), option, now);

    private static VarnexUpgrade.Delta.DeltaData Data(ECurrencyType currency, long amount, string option)
        => new(Tuple.Create(currency, amount), EItemType.helmets, Helmet, option, VarnexUpgrade.GetUpgradeType(EItemType.helmets, -1));

    [Fact]
    public void StartFinishNowPremiumATraitAndTheSpawnValueAreTheBackendsChangesAndSurviveARestart()
    {
        using var log = Log.Capture();
        Start();
        Patch("{\"gold\": 5000, \"diamond\": 100, \"traitPoint\": 5}");
        long now = Fennick.Utils.Time.GetCurrentTimeMillis();

        // the row's start: 600 s less the helmets' delivery bonus (none in the sample)
        VarnexUpgrade.SendSimple(Request(now, "a"), Data(ECurrencyType.Gold, 500, "a"), now + Fennick.UI.MainMenu.UpgradeRowDisplay.GetDuration(600, 0));
        Confirmed("upgrade");
        // finish now with just under 600 s left: 4 diamonds by the table
        VarnexUpgrade.SendDelivery(Request(now, "a"), Data(ECurrencyType.Diamond, 4, "a"));
        Confirmed("deliveryupgrade");
        // premium: the next level of both options at once
        VarnexUpgrade.SendInstant(Request(now, "a"), Data(ECurrencyType.Diamond, 10, "a"));
        Confirmed("instantupgrade a");
        VarnexUpgrade.SendInstant(Request(now, "b"), Data(ECurrencyType.Diamond, 5, "b"));
        Confirmed("instantupgrade b");
        VarnexPurchaseTrait.Send(new("1"), new(1, 1));
        Confirmed("purchasetrait");
        VarnexSetSpawnTrait.Send(new(ENationType.USA, -1), new(ENationType.USA, -1));
        Confirmed("setspawn");

        Assert.False(m_client.m_ShowRollbackPopup.value);
        Assert.DoesNotContain(log.Lines, l => l.message.StartsWith("VarnexCommand:", StringComparison.Ordinal));
        Restart();
        var stored = m_documents[0];
        Assert.Equal((4500L, 81L, 4L), (stored.gold, stored.diamond, stored.traitPoint));
        var helmet = stored.helmets![Helmet].armor;
        Assert.Equal((2, 0L, 1, 0L), (helmet.a.lvl, helmet.a.delivery, helmet.b.lvl, helmet.b.delivery));
        Assert.Equal(1, stored.trait![1].lvl);
        Assert.Equal(-1, stored.equipped!["USA"].spawn);
    }

    [Fact]
    public void ATraitPastItsTopOrWithoutItsDependencyIsRefusedAndRolledBack()
    {
        Start();
        Patch("{\"traitPoint\": 9, \"trait\": {\"1\": {\"lvl\": 3}}}");

        VarnexPurchaseTrait.Send(new("1"), new(1, 4));
        RolledBack("the trait past its top", d => d.traitPoint == 9 && d.trait![1].lvl == 3);

        m_client.m_ShowRollbackPopup.value = false;
        m_documents.Clear();
        // 3 needs 1 and 2 above its level: 2 is at 0
        VarnexPurchaseTrait.Send(new("3"), new(3, 2));
        RolledBack("the trait without its dependency", d => d.traitPoint == 9 && (d.trait!.TryGetValue(3, out var t) ? t.lvl : 0) == 0);
        Assert.Equal(0, VarnexBase.PendingDeltas);
    }
}
