using Engine;
using Fennick.Configs.Containers;
using Fennick.Configs.VarnexOffers;
using Fennick.VarnexData;
using Game.Tests.Data;
using Game.Tests.Events;
using SOEvents;
using OfferState = Varnex.Context.Offer.State;

namespace Game.Tests.Shop.Liveops;

/// <summary>
/// The live-event offers as the content wires them (Halloween, then Christmas), each with all five flags, on a standing
/// backend clock; components are made inactive, wired and then switched on, as the content loader does.
/// </summary>
internal sealed class LiveopRig : IDisposable
{
    public sealed class Event
    {
        public readonly VarnexOfferData offer = ConfigAsset.Create<VarnexOfferData>();
        public readonly BoolEvent running = ConfigAsset.Create<BoolEvent>();
        public readonly BoolEvent requested = ConfigAsset.Create<BoolEvent>();
        public readonly BoolEvent downloaded = ConfigAsset.Create<BoolEvent>();
        public readonly BoolEvent allowed = ConfigAsset.Create<BoolEvent>();
        public readonly BoolEvent prepared = ConfigAsset.Create<BoolEvent>();

        public Event(ELiveOpType type)
        {
            var states = ConfigAsset.Create<VarnexOfferStateData>().Set("m_IsRunning", running).Set("m_IsBundleRequested", requested)
                .Set("m_IsBundleDownloaded", downloaded).Set("m_IsAllowed", allowed).Set("m_IsPrepared", prepared);
            offer.Set("m_States", states).Set("m_EndTimestamp", ConfigAsset.Create<LongEvent>());
            offer.ForceSetType(type);
            offer.state = OfferState.Unknown;
            allowed.value = true;
        }

        /// <summary>The backend reports the event running until <paramref name="end"/>.</summary>
        public void Run(long end, long now)
        {
            offer.endTimestamp.value = end;
            offer.state = OfferState.Running;
            offer.UpdateRunning(now);
        }
    }

    public const long Now = 1_800_000_000_000;

    public readonly HeadlessHost host;
    private readonly bool m_OwnHost;
    public readonly FixedClock clock;
    public readonly Event halloween = new(ELiveOpType.Halloween);
    public readonly Event christmas = new(ELiveOpType.Christmas);
    public readonly VarnexOfferDataContainer offers = ConfigAsset.Create<VarnexOfferDataContainer>();
    private readonly List<SceneObject> m_Holders = new();

    /// <summary>On a host of its own, or on the one of a content scope (which it then leaves to the scope).</summary>
    public LiveopRig(HeadlessHost? scopeHost = null)
    {
        m_OwnHost = scopeHost == null;
        host = scopeHost ?? new HeadlessHost();
        if (m_OwnHost)
            host.Reset();
        clock = FixedClock.Install(Now);
        offers.Initialize([halloween.offer, christmas.offer]);
        foreach (var e in new[] { halloween, christmas })
            e.offer.RegisterToStates();
    }

    /// <summary>Runs the event, downloads its pack: it is prepared.</summary>
    public void Prepare(Event e, long end = Now + 3_600_000)
    {
        e.Run(end, clock.now);
        e.downloaded.value = true;
    }

    public T Make<T>(Action<T> wire, string name = "Liveop", SceneObject? holder = null) where T : SceneComponent
    {
        holder ??= new SceneObject(name);
        holder.SetActive(false);
        var component = holder.AddComponent<T>();
        wire(component);
        m_Holders.Add(holder);
        holder.SetActive(true);
        return component;
    }

    public void Destroy<T>(T component) where T : SceneComponent
    {
        SceneObject.Destroy(component.sceneObject);
        host.Step();
    }

    public void Dispose()
    {
        foreach (var e in new[] { halloween, christmas })
            e.offer.UnregisterFromStates();
        if (m_OwnHost)
            host.Reset();
    }
}
