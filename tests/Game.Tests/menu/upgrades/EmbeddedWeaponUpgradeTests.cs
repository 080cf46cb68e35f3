using System.Globalization;
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.VarnexData;
using Game.Tests.Backend.EconomyCommands;

namespace Game.Tests.Menu.Upgrades;

/// <summary>
/// What the weapon upgrade window and the delivery claims send, on the embedded backend: a diamond-priced start,
/// finish now, premium and a due claim are the backend's own changes and survive a restart; a claim that is due only
/// by the client's clock is refused and rolled back.
/// </summary>
public sealed class EmbeddedWeaponUpgradeTests : EmbeddedEconomyTest
{
    private const string Rifle = "usa_rifle_01";
    private const int Sight = 4;

    public EmbeddedWeaponUpgradeTests()
        : base("weapon-upgrade-player", "fennick-embedded-weapon-upgrades")
    {
    }

    private static VarnexUpgrade.RequestData Request(long now, int slot, string option) => new(EItemType.weapons, Rifle, slot, option, now);

    private static VarnexUpgrade.Delta.DeltaData Paid(long diamonds, int slot, string option)
        => new(Tuple.Create(ECurrencyType.Diamond, diamonds), EItemType.weapons, Rifle, option, slot);

    private static VarnexUpgrade.Delta.DeltaData Free(int slot, string option) => new(null, EItemType.weapons, Rifle, option, slot);

    private void Delivery(long end) => Patch($"{{\"weapons\": {{\"{Rifle}\": {{\"0\": {{\"a\": {{\"lvl\": 1, \"delivery\": {end.ToString(CultureInfo.InvariantCulture)}}}}}}}}}}}");

    [Fact]
    public void ADiamondStartFinishNowPremiumAndADueClaimAreTheBackendsChangesAndSurviveARestart()
    {
        using var log = Log.Capture();
        Start();
        Patch("{\"diamond\": 100}");
        long now = Fennick.Utils.Time.GetCurrentTimeMillis();

        // the sight's option b starts for 5 diamonds and delivers in 600 s
        VarnexUpgrade.SendSimple(Request(now, Sight, "b"), Paid(5, Sight, "b"), now + 600_000);
        Confirmed("upgrade");
        VarnexUpgrade.SendDelivery(Request(now, Sight, "b"), Paid(4, Sight, "b"));
        Confirmed("deliveryupgrade");
        VarnexUpgrade.SendInstant(Request(now, Sight, "a"), Paid(5, Sight, "a"));
        Confirmed("instantupgrade a");
        VarnexUpgrade.SendInstant(Request(now, Sight, "b"), Paid(10, Sight, "b"));
        Confirmed("instantupgrade b");

        Delivery(now - 1_000);
        now = Fennick.Utils.Time.GetCurrentTimeMillis();
        VarnexUpgrade.SendDelivery(Request(now, 0, "a"), Free(0, "a"));
        Confirmed("the due claim");

        Assert.False(m_client.m_ShowRollbackPopup.value);
        Assert.DoesNotContain(log.Lines, l => l.message.StartsWith("VarnexCommand:", StringComparison.Ordinal));
        Restart();
        var stored = m_documents[0];
        Assert.Equal(76L, stored.diamond);
        var rifle = stored.weapons![Rifle];
        Assert.Equal((1, 0L, 2, 0L), (rifle.sight.a.lvl, rifle.sight.a.delivery, rifle.sight.b.lvl, rifle.sight.b.delivery));
        Assert.Equal((1, 0L), (rifle.barrel.a.lvl, rifle.barrel.a.delivery));
    }

    [Fact]
    public void AClaimDueOnlyByTheClientsClockIsRefusedAndRolledBack()
    {
        Start();
        long now = Fennick.Utils.Time.GetCurrentTimeMillis();
        long end = now + 60_000;
        Delivery(end);
        long? diamonds = m_documents[^1].diamond;

        // a client clock a minute ahead: due by its clock, not by the backend's
        VarnexUpgrade.SendDelivery(Request(end + 1, 0, "a"), Free(0, "a"));

        RolledBack("the early claim", d => d.weapons![Rifle].barrel.a.delivery == end && d.diamond == diamonds);
        Assert.Equal(0, VarnexBase.PendingDeltas);
    }
}
