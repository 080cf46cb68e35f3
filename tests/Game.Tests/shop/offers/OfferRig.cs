/*
 * Sets up a SpecialOffer with its channels, a clock that tests move by hand, and a recording
 * sender in place of the static s_SendNextOffer. A test creates the rig, adds offers, fills the
 * channels with the stored state, and only then calls Start, since the component acts on that
 * state when it starts. After that it moves time with now, runs frames with Step and replies with
 * Answer. The sender, the Async queue and the host are shared state outside the rig, so Dispose
 * must run before another rig is used.
 */
using System.Globalization;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Fennick.Utils;
using Game.Tests.Data;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Shop.Offers;

/// <summary>
/// A special offer on its channels with a standing clock and a "nextoffer" that the test answers: every request is
/// kept with its answer and failure callbacks.
/// </summary>
internal sealed class OfferRig : IDisposable
{
    /// <summary>
    /// Fall is the flag the component passed with the request: true when it asks for a replacement
    /// offer, false when it asks for the next regular one.
    /// </summary>
    public sealed record Request(bool Fall, Action<int> Answer, Action Failed);

    public readonly HeadlessHost host = new();
    public readonly FixedClock clock;
    public readonly EnumType fields = ConfigAsset.Create<EnumType>();
    public readonly MetaObjectContainer offers = ConfigAsset.Create<MetaObjectContainer>();
    public readonly MetaObjectEvent current = ConfigAsset.Create<MetaObjectEvent>();
    public readonly BoolEvent showing = ConfigAsset.Create<BoolEvent>();
    public readonly BoolEvent tutorial = ConfigAsset.Create<BoolEvent>();
    public readonly StringEvent id = ConfigAsset.Create<StringEvent>();
    public readonly IntEvent nextId = ConfigAsset.Create<IntEvent>();
    public readonly LongEvent end = ConfigAsset.Create<LongEvent>();
    public readonly LongEvent delayEnd = ConfigAsset.Create<LongEvent>();
    public readonly LongEvent left = ConfigAsset.Create<LongEvent>();
    public readonly BoolEvent available = ConfigAsset.Create<BoolEvent>();
    public readonly SOEvent rewardsApplied = ConfigAsset.Create<SOEvent>();
    public readonly SOEvent updateBlobs = ConfigAsset.Create<SOEvent>();
    public readonly BoolEvent blobsReceived = ConfigAsset.Create<BoolEvent>();
    public readonly BoolEvent seen = ConfigAsset.Create<BoolEvent>();
    public readonly SOEvent fallbackCheck = ConfigAsset.Create<SOEvent>();
    public readonly BoolEvent fallbackNeeded = ConfigAsset.Create<BoolEvent>();
    public readonly List<Request> requests = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sender as it was
    /// before the rig replaces it.
    /// </summary>
    private readonly Action<Action<int>, bool, Action> m_SavedSender = SpecialOffer.s_SendNextOffer;
    private SceneObject? m_Holder;

    /// <summary>
    /// Counts raises of updateBlobs, that is, requests to write; nothing is stored unless a blob
    /// component listens too.
    /// </summary>
    public int blobWrites;
    public int fallbackChecks;

    public OfferRig(long now = 1_000_000_000)
    {
        host.Reset();
        // Drops queued actions left by an earlier test, which would otherwise run at this rig's
        // first InvokeActions.
        Async.ClearForTests();
        clock = FixedClock.Install(now);
        // The order matters: AddOffer fills its data in this order, and Start refers to Duration
        // as index 0 and Delay as index 1.
        fields.m_EnumValues = ["Duration", "Delay", "Fallback"];
        SpecialOffer.s_SendNextOffer = (answer, fall, failed) => requests.Add(new Request(fall, answer, failed));
        updateBlobs.Register(() => blobWrites++);
        fallbackCheck.Register(() => fallbackChecks++);
        showing.value = true;
    }

    /// <summary>
    /// Separate from the frames: tests of the window set this value, while the retry test only runs
    /// frames.
    /// </summary>
    public long now
    {
        get => clock.now;
        set => clock.now = value;
    }

    public SpecialOffer? offer { get; private set; }

    /// <summary>An offer configuration named by its id, with its delay and duration in ms.</summary>
    public MetaObject AddOffer(int offerId, long delay, long duration, int fallback = 0)
    {
        var values = ConfigAsset.Create<EnumLinkedContainer>();
        // Duration comes before delay here, the reverse of the parameters. AddOffer(301, 60_000,
        // 3_600_000) stores 3,600,000, then 60,000, then fallback 0.
        values.m_Data = [new EnumLinkedData(fields, new LongValue { value = duration }, new LongValue { value = delay }, new IntValue { value = fallback })];
        // The id channel holds this same text, so the number is formatted independently of the
        // machine's culture.
        var meta = ConfigAsset.Create<MetaObject>(offerId.ToString(CultureInfo.InvariantCulture));
        meta.value = values;
        offers.Add(meta);
        return meta;
    }

    /// <summary>The component as the menu makes it; started with the first step.</summary>
    public SpecialOffer Start()
    {
        m_Holder = new SceneObject("SpecialOffer");
        m_Holder.SetActive(false);
        offer = m_Holder.AddComponent<SpecialOffer>()
            .Set("m_CurrentOffer", current).Set("m_OfferShowingEnabled", showing).Set("m_IsAnyTutorialRunning", tutorial)
            .Set("m_Offers", offers).Set("m_OfferID", id).Set("m_OfferNextID", nextId).Set("m_OfferEndTimestamp", end)
            .Set("m_OfferDelayEndTimestamp", delayEnd).Set("m_OfferLeftTime", left).Set("m_OfferAvailable", available)
            .Set("m_OfferRewardsApplied", rewardsApplied).Set("m_UpdateOfferBlobs", updateBlobs).Set("m_OnBlobsReceived", blobsReceived)
            .Set("m_OfferSeen", seen).Set("m_RequestFallbackCheck", fallbackCheck).Set("m_FallbackNeeded", fallbackNeeded)
            .Set("m_Enums", new SpecialOffer.Enums { m_Duration = new EnumValue(fields, 0), m_Delay = new EnumValue(fields, 1) });
        m_Holder.SetActive(true);
        host.Step();
        return offer;
    }

    /// <summary>Ends this run of the component (as leaving the menu does).</summary>
    public void Stop()
    {
        // The step after Destroy lets the removal take effect before the method returns. The
        // recorded requests are kept, so a test can still answer one after the component is gone.
        if (m_Holder != null)
            SceneObject.Destroy(m_Holder);
        host.Step();
        offer = null;
    }

    /// <summary>The backend answers the last request with this id; the hand-over runs on the main thread.</summary>
    public void Answer(int offerId)
    {
        // Needs at least one recorded request, otherwise the index throws. The callback only
        // queues its work; InvokeActions then carries it out.
        requests[^1].Answer(offerId);
        Async.InvokeActions();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Queued actions run after each frame rather than once at the end, so the next frame
            // already sees their results.
            host.Step();
            Async.InvokeActions();
        }
    }

    public void Dispose()
    {
        SpecialOffer.s_SendNextOffer = m_SavedSender;
        Async.ClearForTests();
        host.Reset();
    }
}
