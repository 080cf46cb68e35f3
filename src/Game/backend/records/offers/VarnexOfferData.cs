using Engine;
using Fennick.VarnexData;
using Newtonsoft.Json;
using SOEvents;
using OfferState = Varnex.Context.Offer.State;

namespace Fennick.Configs.VarnexOffers;

/// <summary>
/// One live-event offer: its type, the backend's state and end time, whether its window was shown,
/// and its flags. Cached between runs through <see cref="VarnexOfferDataDataConverter"/>.
/// </summary>
[JsonConverter(typeof(VarnexOfferDataDataConverter))]
public class VarnexOfferData : ConfigAsset
{
    [SerializeField] private ELiveOpType m_OfferType;
    [SerializeField] private VarnexOfferStateData m_States;
    [SerializeField] private LongEvent m_EndTimestamp;
    [SerializeField] private OfferState m_State;
    [SerializeField] private bool m_WasShown;

    public ELiveOpType type
    {
        get => m_OfferType;
        set => m_OfferType = value;
    }

    /// <summary>The end of the offer, ms since the Unix epoch.</summary>
    public LongEvent endTimestamp
    {
        get => m_EndTimestamp;
        internal set => m_EndTimestamp = value;
    }

    /// <summary>The last state the backend reported.</summary>
    public OfferState state
    {
        get => m_State;
        set => m_State = value;
    }

    public bool wasShown
    {
        get => m_WasShown;
        set => m_WasShown = value;
    }

    public VarnexOfferStateData states => m_States;

    public bool isRunning => m_States != null && m_States.isRunning;

    public bool isPrepared => m_States != null && m_States.isPrepared;

    public bool isAllowed => m_States != null && m_States.isAllowed;

    private long endTime => m_EndTimestamp != null ? m_EndTimestamp.value : 0;

    public void ForceSetType(ELiveOpType offerType) => m_OfferType = offerType;

    public void RegisterToStates() => m_States?.Register();

    public void UnregisterFromStates() => m_States?.Unregister();

    public void RegisterToPrepared(Action callback) => m_States?.RegisterToPrepared(callback);

    public void UnregisterFromPrepared(Action callback) => m_States?.UnregisterFromPrepared(callback);

    /// <summary>The offer runs while the backend says so and the end time lies ahead.</summary>
    public void UpdateRunning(long nowMillis)
    {
        if (m_States != null)
        {
            m_States.isRunning = m_State == OfferState.Running && nowMillis < endTime;
        }
    }

    public void ResetOffer()
    {
        m_WasShown = false;
        m_State = OfferState.Unknown;
        SetEndTimestamp(0);
        m_States?.ResetStates();
    }

    public void Copy(VarnexOfferData other)
    {
        SetEndTimestamp(other.endTime);
        m_State = other.m_State;
        m_WasShown = other.m_WasShown;
        ForceSetPrepared(other.isPrepared);
    }

    public void ForceSetPrepared(bool flag)
    {
        if (m_States == null)
        {
            m_States = Create<VarnexOfferStateData>();
        }
        m_States.ForceSetPrepared(flag);
    }

    internal void SetEndTimestamp(long value)
    {
        if (m_EndTimestamp != null)
        {
            m_EndTimestamp.value = value;
        }
    }
}
