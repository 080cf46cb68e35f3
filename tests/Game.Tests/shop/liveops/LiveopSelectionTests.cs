/*
 * Drives four live-event components through the event assets they are wired to, then reads back
 * what they write. LiveopRig supplies the offers and the clock, and its Make switches a component
 * on only after its fields are set. A test acts by assigning an event asset and asserts right
 * after the assignment, with no host step between. Offers are identified in two ways: by position
 * in the container (0 Halloween, 1 Christmas) when one is selected, and by event type (1 and 2)
 * when a shop opens or a report is sent.
 */
using Engine;
using Fennick.Configs.Containers;
using Fennick.Configs.VarnexOffers;
using Fennick.UI.MainMenu;
using Fennick.Visibility;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Shop.Liveops;

/// <summary>Choosing a prepared live-event offer, asking for a choice, and opening the event shop by itself.</summary>
public sealed class LiveopSelectionTests : IDisposable
{
    private readonly LiveopRig m_Rig = new();
    private readonly BoolEvent m_Request = ConfigAsset.Create<BoolEvent>();
    private readonly IntEvent m_Selected = ConfigAsset.Create<IntEvent>();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// The seeded generator goes in while the holder is still inactive, so the draws are repeatable
    /// from the first request on.
    /// </summary>
    private VarnexOfferRandomSingleSelect Selector(int seed) => m_Rig.Make<VarnexOfferRandomSingleSelect>(s =>
    {
        s.Set("m_RequestSelect", m_Request).Set("m_SelectedOffer", m_Selected).Set("m_Offers", m_Rig.offers);
        s.random = new Random(seed);
    });

    /// <summary>
    /// The expected arrays hold the distinct picks in ascending order; -1 is what a request leaves
    /// behind when no offer is prepared.
    /// </summary>
    [Theory]
    [InlineData(true, true, new[] { 0, 1 })]
    [InlineData(false, true, new[] { 1 })]
    [InlineData(false, false, new[] { -1 })]
    public void ASeededSelectionDrawsOnlyAmongPreparedOffersAndReachesEachOfThem(bool halloween, bool christmas, int[] expected)
    {
        if (halloween)
            m_Rig.Prepare(m_Rig.halloween);
        if (christmas)
            m_Rig.Prepare(m_Rig.christmas);
        // a running event without its pack is not prepared and never chosen
        if (!halloween)
            m_Rig.halloween.Run(LiveopRig.Now + 60_000, LiveopRig.Now);
        Selector(seed: 7);
        var seen = new HashSet<int>();
        // With two candidates drawn evenly, 200 tries would miss one of them with a chance of
        // about 2 in 2^200, so both indices turn up.
        for (int i = 0; i < 200; i++)
        {
            m_Request.value = true;
            // The selector lowers the request as it answers; without that the next pass would set
            // true over true instead of making a new request.
            Assert.False(m_Request.value);
            seen.Add(m_Selected.value);
        }
        Assert.Equal(expected, seen.Order().ToArray());
    }

    [Fact]
    public void TwoSelectorsWithTheSameSeedChooseTheSameAndAnEndedOfferIsNoLongerChosen()
    {
        // Halloween ends one second after the standing clock, so it takes part in the seeded runs
        // and can be ended later by moving the clock.
        m_Rig.Prepare(m_Rig.halloween, end: LiveopRig.Now + 1_000);
        m_Rig.Prepare(m_Rig.christmas);
        var picks = new List<int>[2];
        for (int run = 0; run < 2; run++)
        {
            var selector = Selector(seed: 42);
            picks[run] = new List<int>();
            for (int i = 0; i < 20; i++)
            {
                m_Request.value = true;
                picks[run].Add(m_Selected.value);
            }
            // The first selector must be gone before the second run, or both would answer the same
            // request and write the same selection.
            m_Rig.Destroy(selector);
        }
        Assert.Equal(picks[0], picks[1]);
        // The clock lands exactly on the end timestamp, which shows that the end is exclusive: at
        // now == end the offer already counts as over. UpdateRunning is not called here, so the
        // choice does not depend on the test refreshing the offer.
        m_Rig.clock.now = LiveopRig.Now + 1_000;
        Selector(seed: 1);
        for (int i = 0; i < 20; i++)
        {
            m_Request.value = true;
            Assert.Equal(1, m_Selected.value);
        }
        Assert.False(m_Rig.halloween.offer.isRunning);
    }

    [Fact]
    public void ARequestIsRaisedOnlyWhenAllowedOrForcedAndNeverTwice()
    {
        var recheck = ConfigAsset.Create<BoolEvent>();
        var forced = ConfigAsset.Create<BoolEvent>();
        var allow = ConfigAsset.Create<BoolEvent>();
        int raised = 0;
        // The callback takes no value and so cannot tell raising from lowering; the counter is
        // therefore reset after the request is lowered further down.
        m_Request.Register(() => raised++);
        m_Rig.Make<VarnexOfferRequestSelect>(r => r.Set("m_RequestOfferSelect", m_Request).Set("m_Recheck", recheck)
            .Set("m_ForcedRecheck", forced).Set("m_AllowRecheck", allow));
        // A recheck without permission has no effect.
        recheck.value = true;
        Assert.Equal(0, raised);
        // Granting permission is enough to raise the request here; recheck is not set a second
        // time.
        allow.value = true;
        Assert.Equal((1, true), (raised, m_Request.value));
        // already requested: nothing new is raised
        forced.value = true;
        recheck.value = true;
        Assert.Equal(1, raised);
        m_Request.value = false;
        raised = 0;
        forced.value = true;
        Assert.Equal(1, raised);
    }

    private sealed class Opening
    {
        public readonly VisibilityActivatorEvent window = ConfigAsset.Create<VisibilityActivatorEvent>();
        public readonly IntEvent type = ConfigAsset.Create<IntEvent>();
        public readonly BoolEvent switching = ConfigAsset.Create<BoolEvent>();
        public readonly PopupDataList popups = ConfigAsset.Create<PopupDataList>();
        public readonly SOEvent popupClosed = ConfigAsset.Create<SOEvent>();
        public readonly List<int> opened = new();

        /// <summary>
        /// Reads the type at the moment the window is requested, so the opener has to write the
        /// type before it raises the window event.
        /// </summary>
        public Opening() => window.Register(() => opened.Add(type.value), () => { });
    }

    private VarnexOfferOpenRequest Opener(Opening o) => m_Rig.Make<VarnexOfferOpenRequest>(r => r.Set("m_Offers", m_Rig.offers)
        .Set("m_RequestWindow", o.window).Set("m_RequestedType", o.type).Set("m_MenuSwitchInProgress", o.switching)
        .Set("m_Popups", o.popups).Set("m_PopupClose", o.popupClosed));

    [Fact]
    public void TheShopOpensOnceTheQueueIsEmptyAndTheMenuStillAndOnlyOncePerOffer()
    {
        var o = new Opening();
        // The popup is queued before the opener is switched on, so the opener meets a blocked
        // queue from the start.
        o.popups.PushBack(new Fennick.UI.MainMenu.PopupData("reward"));
        Opener(o);
        m_Rig.Prepare(m_Rig.christmas);
        Assert.Empty(o.opened);
        o.popups.Clear();
        // Emptying the list does not open the shop by itself; the menu switch now holds it back,
        // and the end of that switch is what triggers the opening.
        o.switching.value = true;
        Assert.Empty(o.opened);
        o.switching.value = false;
        Assert.Equal([2], o.opened);
        Assert.True(m_Rig.christmas.offer.wasShown);
        // the next event waits for the popup in front of it; the first never opens again
        o.popups.PushBack(new Fennick.UI.MainMenu.PopupData("reward"));
        m_Rig.Prepare(m_Rig.halloween);
        Assert.Equal([2], o.opened);
        o.popups.Clear();
        o.popupClosed.Raise();
        // The second close finds the queue empty again and must not repeat the opening, because
        // both offers have been shown by then.
        o.popupClosed.Raise();
        Assert.Equal([2, 1], o.opened);
    }

    [Fact]
    public void TheBackendHearsOfEachChangeOfThePreparedEventsOnce()
    {
        var sent = new List<string>();
        m_Rig.Make<VarnexOfferBonusReport>(r =>
        {
            r.Set("m_Offers", m_Rig.offers);
            // Replaces the sending delegate before activation, so a report made on switching on
            // would be recorded too.
            r.send = events => sent.Add(string.Join(",", events));
        });
        // running without its pack: not prepared, nothing new to say
        m_Rig.christmas.Run(LiveopRig.Now + 60_000, LiveopRig.Now);
        m_Rig.Prepare(m_Rig.halloween, end: LiveopRig.Now + 1_000);
        m_Rig.christmas.downloaded.value = true;
        m_Rig.clock.now = LiveopRig.Now + 1_000;
        // At Halloween's end the refresh drops it from the prepared set, which leaves Christmas
        // alone. The sequence is therefore 1, then 1,2 once the Christmas pack arrives, then 2.
        m_Rig.halloween.offer.UpdateRunning(m_Rig.clock.now);
        Assert.Equal(["1", "1,2", "2"], sent);
    }
}
