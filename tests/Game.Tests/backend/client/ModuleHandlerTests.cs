/*
 * Drives the warning and offer module handlers through a started client over a fake library, and
 * checks what pushed events do to the event assets. The constructor wires the assets first and
 * starts the client last. A pushed event then needs two steps: a worker pass that takes it from
 * the library, and a drain of the main-thread queue that applies it.
 */
using Engine;
using Fennick.Backend;
using Fennick.Configs.Containers;
using Fennick.Configs.VarnexOffers;
using Fennick.Utils;
using Fennick.VarnexData;
using SOEvents;

namespace Game.Tests.Backend.Client;

public class ModuleHandlerTests : ClientTest
{
    private readonly IntEvent m_warning = ConfigAsset.Create<IntEvent>();
    private readonly BoolEvent m_recheck = ConfigAsset.Create<BoolEvent>();
    private readonly VarnexOfferData m_offer = ConfigAsset.Create<VarnexOfferData>();

    public ModuleHandlerTests()
    {
        var handlers = new SceneObject("ModuleHandlers");
        handlers.AddComponent<WarningModuleHandler>().m_WarningCode = m_warning;
        var offers = handlers.AddComponent<OfferModuleHandler>();
        offers.m_LiveopOffers = ConfigAsset.Create<VarnexOfferDataContainer>();
        // The type selects the asset: 3 equals the Code of the "halloween" item, while Code 9 of
        // "summer" finds no asset.
        m_offer.type = (ELiveOpType)3;
        m_offer.endTimestamp = ConfigAsset.Create<LongEvent>();
        offers.m_LiveopOffers.Initialize([m_offer]);
        offers.m_RequestSelectRecheck = m_recheck;
        Client.m_ModuleHandlers = handlers;
        // The worker starts only once this channel is true; without it, Clock.Pass would time out.
        Allowed.value = true;
        StartClient();
    }

    /// <summary>
    /// The order matters: drained before the pass, the queue would not yet hold the pushed event.
    /// </summary>
    private void Frame()
    {
        Clock.Pass();
        Async.InvokeActions();
    }

    [Theory]
    [InlineData(10u, 1)]
    [InlineData(11u, 0)]
    [InlineData(12u, 0)]
    public void OnlyTheUpdateWarningReachesItsChannelAndOnTheMainThread(uint code, int expected)
    {
        var thread = 0;
        m_warning.Register(() => thread = Environment.CurrentManagedThreadId);

        Fake.PushWarning(code);
        Clock.Pass();
        // Still 0 even for code 10, because the worker's pass has only queued the change.
        Assert.Equal(0, m_warning.value);
        Async.InvokeActions();

        Assert.Equal(expected, m_warning.value);
        // For codes 11 and 12 the callback never runs, so the thread id keeps its initial 0.
        Assert.Equal(expected == 1 ? Environment.CurrentManagedThreadId : 0, thread);
        Assert.Contains(Lines, l => l.StartsWith("WarningModuleHandler::OnWarning Warning Code:", StringComparison.Ordinal));
    }

    [Fact]
    public void AnOfferFromTheModuleDrivesItsAssetUntilItIsRemoved()
    {
        var end = (long)Fake.ClockMillis + 3_600_000;
        var item = Fake.AddItem("Offer", "halloween", ("Code", 3), ("State", 1), ("EndTimeStamp", (ulong)end));

        Fake.PushItemCreated(item, cached: false);
        Frame();
        Assert.Equal(end, m_offer.endTimestamp.value);
        Assert.Equal(Varnex.Context.Offer.State.Running, m_offer.state);
        Assert.True(m_recheck.value);

        // Lowered by hand so that the final true can only come from the removal.
        m_recheck.value = false;
        Fake.PushItemRemoved(item, cached: false);
        Frame();

        Assert.Equal(0L, m_offer.endTimestamp.value);
        Assert.Equal(Varnex.Context.Offer.State.Unknown, m_offer.state);
        Assert.True(m_recheck.value);
    }

    [Fact]
    public void AnOfferWithoutAnAssetIsLoggedAndChangesNothing()
    {
        var item = Fake.AddItem("Offer", "summer", ("Code", 9), ("State", 1), ("EndTimeStamp", 5UL));

        Fake.PushItemUpdated(item, cached: false);
        Frame();

        Assert.Contains("OfferModuleHandler::HandleUpdateOffers received offfer:9 is unhandled in client", Lines);
        Assert.False(m_recheck.value);
    }
}
