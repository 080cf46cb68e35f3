using Fennick;
using Fennick.Backend;
using Fennick.VarnexData;

namespace Game.Tests.Backend.EconomyCommands;

/// <summary>
/// Weapon and live-event purchases against the embedded backend, whose content runs a Halloween offer for a week:
/// the backend sells a live-event item only while its event's offer runs.
/// </summary>
public sealed class EmbeddedLiveopPurchaseTests : EmbeddedEconomyTest
{
    public EmbeddedLiveopPurchaseTests()
        : base("liveop-player", "fennick-embedded-liveop")
    {
    }

    /// <summary>The event's offer ends now, as the backend's operators would end it.</summary>
    private void EndOffer(int code)
        => Assert.Equal(1, ExecuteStored("UPDATE module_items SET end_time = 1 WHERE module = 'offer' AND code = $code", ("$code", code)));

    [Fact]
    public void AWeaponAndALiveEventItemAreBoughtWithoutRollbackAndAfterTheEventEndedTheBuyIsRefusedAndTheBalanceRestored()
    {
        Start();
        Patch("{\"gold\": 10000, \"pmp\": 800, \"rank\": {\"level\": 3}}");

        VarnexPurchase.Send(new(EItemType.weapons, "usa_rifle_02"), new(Tuple.Create(ECurrencyType.Gold, 2000L), EItemType.weapons, "usa_rifle_02", 2));
        Confirmed("the weapon purchase");
        VarnexPurchaseLiveop.Send(new(ELiveOpType.Halloween, EItemType.helmets, "usa_helmet_03"),
            new(Tuple.Create(ECurrencyType.Pumpkin, 300L), EItemType.helmets, "usa_helmet_03", 2));
        Confirmed("the live-event purchase");
        Restart();
        Assert.Equal((8000L, 500L), (m_documents[^1].gold, m_documents[^1].pmp));
        Assert.Equal(Fennick.Configs.Items.EPurchaseState.Purchased, m_documents[^1].weapons!["usa_rifle_02"].pst);

        EndOffer(1);
        m_documents.Clear();
        VarnexPurchaseLiveop.Send(new(ELiveOpType.Halloween, EItemType.roles, "usa_role_03"),
            new(Tuple.Create(ECurrencyType.Pumpkin, 200L), EItemType.roles, "usa_role_03", 2));
        RolledBack("the purchase after the event", d => d.pmp == 500 && d.roles?.GetValueOrDefault("usa_role_03")?.pst != Fennick.Configs.Items.EPurchaseState.Purchased);
    }
}
